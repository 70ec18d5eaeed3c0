using System.Diagnostics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// Every picture and sound of the game, made once per device when first asked for and handed out by
/// name (<see cref="ArtNames"/>, <see cref="SoundNames"/>). The pictures are independent of each
/// other, so they are drawn in parallel; the result is the same whatever the order.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>
    /// The button jobs draw at this size and the constructor passes the same size to
    /// UiArt.Remember, so the two uses have to stay in step.
    /// </summary>
    public const int DefaultButtonWidth = 240;
    public const int DefaultButtonHeight = 64;

    private readonly Dictionary<string, Picture> pictures;
    private readonly Dictionary<string, Sound> sounds;
    /// <summary>
    /// Filled on demand by ColouredPawn, after construction and without a lock, so calls to it
    /// belong on one thread at a time.
    /// </summary>
    private readonly Dictionary<(Color, bool), Picture> colouredPawns = [];

    private ArtLibrary()
    {
        var clock = Stopwatch.StartNew();
        // Turned into arrays so that a job keeps one index throughout: the loop writes a result at
        // its job's index and the dictionaries below pair them up again.
        var pictureJobs = PictureJobs().ToArray();
        var soundJobs = SoundJobs().ToArray();
        var madePictures = new Picture[pictureJobs.Length];
        var madeSounds = new Sound[soundJobs.Length];
        var cache = ArtDiskCache.ForCurrentDevice();
        int fromCache = 0;
        // One range covers both kinds of job: with 100 pictures and 10 sounds, i = 103 makes sound
        // 3. Each pass writes only its own array slot, so the arrays need no lock. A job that
        // throws makes the loop throw, and no library is built.
        Parallel.For(0, pictureJobs.Length + soundJobs.Length, i =>
        {
            if (i < pictureJobs.Length) madePictures[i] = Made(cache, pictureJobs[i], ref fromCache);
            else madeSounds[i - pictureJobs.Length] = soundJobs[i - pictureJobs.Length].Make();
        });
        // When all pictures were loaded, this build's folder was already complete and the folder
        // scan is skipped. One miss is enough to run it, which is what happens on the first start
        // of a new build.
        if (cache is not null && fromCache < pictureJobs.Length) cache.RemoveOtherBuilds();
        PicturesFromCache = fromCache;
        // ToDictionary throws on a repeated key, so two jobs with the same name stop the
        // construction instead of one hiding the other.
        pictures = pictureJobs.Select((job, i) => (job.Name, Picture: madePictures[i])).ToDictionary(p => p.Name, p => p.Picture);
        sounds = soundJobs.Select((job, i) => (job.Name, Sound: madeSounds[i])).ToDictionary(s => s.Name, s => s.Sound);
        foreach (ButtonStyle style in Enum.GetValues<ButtonStyle>())
            UiArt.Remember(DefaultButtonWidth, DefaultButtonHeight, style, pictures[ArtNames.Button(style)]);
        // These lists fix the order that callers index by. Their ranges have to match the loops in
        // PictureJobs: a name without a job throws KeyNotFoundException here, while the library is
        // being built.
        DiceFaces = Enumerable.Range(1, 6).Select(v => pictures[ArtNames.DiceFace(v)]).ToArray();
        DiceTumble = Enumerable.Range(0, DiceArt.TumbleFrames).Select(f => pictures[ArtNames.DiceTumble(f)]).ToArray();
        Avatars = Enumerable.Range(0, AvatarArt.Count).Select(i => pictures[ArtNames.Avatar(i)]).ToArray();
        PlaceBadges = Enumerable.Range(1, 4).Select(p => pictures[ArtNames.PlaceBadge(p)]).ToArray();
        Emoji = Enumerable.Range(0, EmojiArt.Count).Select(i => pictures[EmojiArt.NameOf(i)]).ToArray();
        BuildTime = clock.Elapsed;
    }

    // A picture kept from an earlier start (its pixels read when first drawn), or drawn now and kept for the next.
    private static Picture Made(ArtDiskCache? cache, (string Name, Func<Picture> Draw) job, ref int fromCache)
    {
        if (cache is null) return job.Draw();
        var picture = cache.Kept(job.Name, job.Draw, out bool read);
        if (read) Interlocked.Increment(ref fromCache);
        return picture;
    }

    /// <summary>How many pictures came from the disk cache rather than being drawn.</summary>
    public int PicturesFromCache { get; }

    /// <summary>The library of the current device, made on first use.</summary>
    public static ArtLibrary Current => DeviceLocal<ArtLibrary>.Get(() => new ArtLibrary());

    /// <summary>How long making every picture and sound took.</summary>
    public TimeSpan BuildTime { get; }

    public IReadOnlyCollection<string> PictureNames => pictures.Keys;
    public IReadOnlyCollection<string> SoundNames => sounds.Keys;

    public Picture Picture(string name) =>
        pictures.TryGetValue(name, out var picture) ? picture : throw new KeyNotFoundException($"there is no picture named \"{name}\"");

    /// <summary>
    /// On false the out value is null although its type does not say so; check the result before
    /// using it.
    /// </summary>
    public bool TryGetPicture(string name, out Picture picture) => pictures.TryGetValue(name, out picture!);

    public bool TryGetSound(string name, out Sound sound) => sounds.TryGetValue(name, out sound!);

    public Sound Sound(string name) =>
        sounds.TryGetValue(name, out var sound) ? sound : throw new KeyNotFoundException($"there is no sound named \"{name}\"");

    /// <summary>The six die faces, entry v − 1 showing v.</summary>
    public IReadOnlyList<Picture> DiceFaces { get; }

    /// <summary>The frames of the roll, to be shown in order.</summary>
    public IReadOnlyList<Picture> DiceTumble { get; }

    /// <summary>The built-in avatars in order.</summary>
    public IReadOnlyList<Picture> Avatars { get; }

    /// <summary>The place badges, entry k − 1 showing place k.</summary>
    public IReadOnlyList<Picture> PlaceBadges { get; }

    /// <summary>The chat's emoji, pack after pack (<see cref="EmojiArt.PerPack"/> each); pack 0 is everyone's.</summary>
    public IReadOnlyList<Picture> Emoji { get; }

    /// <summary>A piece already in one colour, for places that cannot tint (menus, the finish window).</summary>
    public Picture ColouredPawn(Color colour, bool joint = false)
    {
        // The key holds the joint flag as well as the colour, since both shapes can be asked for
        // in one colour. Later calls return the same Picture object, so a change to its pixels
        // would show wherever it is used.
        if (!colouredPawns.TryGetValue((colour, joint), out var picture))
        {
            // The name passed along is the same for all colours; only the dictionary key tells
            // them apart.
            picture = joint
                ? PawnArt.Coloured(pictures[ArtNames.Joint], pictures[ArtNames.JointGloss], colour, "pawn.joint.coloured")
                : PawnArt.Coloured(pictures[ArtNames.Pawn], pictures[ArtNames.PawnGloss], colour, "pawn.coloured");
            colouredPawns[(colour, joint)] = picture;
        }
        return picture;
    }

    /// <summary>
    /// Listing the jobs draws nothing; the delegates run later, on the loop's threads. The name is
    /// both the dictionary key and the disk cache key, and the order of the entries does not matter
    /// to lookups.
    /// </summary>
    private static IEnumerable<(string Name, Func<Picture> Draw)> PictureJobs()
    {
        yield return (ArtNames.Board, BoardArt.Draw);
        yield return (ArtNames.Pawn, PawnArt.Body);
        yield return (ArtNames.PawnGloss, PawnArt.Gloss);
        yield return (ArtNames.Joint, PawnArt.JointBody);
        yield return (ArtNames.JointGloss, PawnArt.JointGloss);
        yield return (ArtNames.PawnHighlight, PawnArt.HighlightRing);
        yield return (ArtNames.HomeLock, PawnArt.HomeLock);
        for (int m = 0; m < PawnArt.MarkKinds; m++) { int kind = m; yield return (ArtNames.PawnMark(kind), () => PawnArt.Mark(kind)); }
        // The loop variable is copied because a for loop has a single variable that its lambdas
        // share. Without the copy all six jobs would run after the loop had ended and ask for face
        // 7. The other for loops copy for the same reason.
        for (int v = 1; v <= 6; v++) { int value = v; yield return (ArtNames.DiceFace(value), () => DiceArt.Face(value)); }
        for (int f = 0; f < DiceArt.TumbleFrames; f++) { int frame = f; yield return (ArtNames.DiceTumble(frame), () => DiceArt.Tumble(frame)); }
        yield return (ArtNames.DiceArrow, DiceArt.Arrow);
        yield return (ArtNames.DiceShade, DiceArt.Shade);
        for (int i = 0; i < AvatarArt.Count; i++) { int index = i; yield return (ArtNames.Avatar(index), () => AvatarArt.Avatar(index)); }
        yield return (ArtNames.SocialAvatar, AvatarArt.Social);
        // A foreach variable is new in each pass, so the lambda can capture it directly.
        foreach (ButtonStyle style in Enum.GetValues<ButtonStyle>())
            yield return (ArtNames.Button(style), () => UiArt.DrawButton(DefaultButtonWidth, DefaultButtonHeight, style));
        foreach (Icon icon in Enum.GetValues<Icon>())
            yield return (ArtNames.IconButton(icon), () => IconArt.RoundButton(icon, IconArt.DefaultStyle(icon)));
        for (int p = 1; p <= 4; p++) { int place = p; yield return (ArtNames.PlaceBadge(place), () => RewardArt.PlaceBadge(place)); }
        yield return (ArtNames.Coin, RewardArt.Coin);
        yield return (ArtNames.Crown, RewardArt.Crown);
        yield return (ArtNames.Trophy, RewardArt.Trophy);
        yield return (ArtNames.Star, RewardArt.Star);
        yield return (ArtNames.Spinner, ProgressArt.Spinner);
        yield return (ArtNames.Timer, ProgressArt.TimerRing);
        yield return (ArtNames.TimerTrack, ProgressArt.TimerTrack);
        for (int i = 0; i < EmojiArt.Count; i++) { int index = i; yield return (EmojiArt.NameOf(index), () => EmojiArt.Emoji(index)); }
        yield return (ArtNames.Wheel, WheelArt.Wheel);
        yield return (ArtNames.WheelPointer, WheelArt.Pointer);
        yield return (ArtNames.WheelGlow, WheelArt.Glow);
        for (int t = 0; t < 3; t++) { int tab = t; yield return (ArtNames.ShopTab(tab), () => ShopArt.TabGlyph(tab)); }
        for (int p = 1; p <= 5; p++) { int pack = p; yield return (ArtNames.CoinPile(pack), () => ShopArt.CoinPile(pack)); }
        yield return (ArtNames.AdvertBackdrop, ShopArt.AdvertBackdrop);
        yield return (ArtNames.SwitchKnob, SettingsArt.Knob);
        yield return (ArtNames.Background, UiArt.Background);
        yield return (ArtNames.Dim, UiArt.Dim);
    }

    private static IEnumerable<(string Name, Func<Sound> Make)> SoundJobs()
    {
        // The art prefix is needed because the plain name SoundNames means this class's own
        // property here.
        yield return (art.SoundNames.DiceRoll, SoundBank.DiceRoll);
        yield return (art.SoundNames.YourTurn, SoundBank.YourTurn);
        yield return (art.SoundNames.OpponentTurn, SoundBank.OpponentTurn);
        yield return (art.SoundNames.PawnStep, SoundBank.PawnStep);
        yield return (art.SoundNames.Capture, SoundBank.Capture);
        yield return (art.SoundNames.PawnHome, SoundBank.PawnHome);
        yield return (art.SoundNames.Win, SoundBank.WinFanfare);
        yield return (art.SoundNames.PlayerLeft, SoundBank.PlayerLeft);
        yield return (art.SoundNames.ButtonClick, SoundBank.ButtonClick);
        yield return (art.SoundNames.TimerWarning, SoundBank.TimerWarning);
    }
}
