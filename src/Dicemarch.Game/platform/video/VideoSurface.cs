using Dicemarch.Engine;

namespace Dicemarch.Game.platform.video;

/// <summary>
/// Shows one user's live picture on its object: bound to a user id, enabled, it draws each new
/// frame of that user into a picture of its own. The picture is made once and rewritten in place.
/// </summary>
public sealed class VideoSurface : Component
{
    private Picture? picture;
    private byte[]? pixels;
    private int shownVersion = -1;
    private bool enabled;

    public uint Uid { get; private set; }
    public RtcEngine? Engine { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesShown { get; private set; }

    /// <summary>The picture the surface draws into; null until the first frame.</summary>
    public Picture? Picture => picture;

    public void SetForUser(uint uid)
    {
        Uid = uid;
        shownVersion = -1;
    }

    public void SetEnable(bool enable) => enabled = enable;

    protected override void Update()
    {
        if (!enabled || Engine is null || !Engine.TryGetFrame(Uid, out var frame, out int version) || version == shownVersion) return;
        shownVersion = version;
        if (frame.Width != RtcEngine.FrameWidth || frame.Height != RtcEngine.FrameHeight) return;
        picture ??= new Picture(RtcEngine.FrameWidth, RtcEngine.FrameHeight, "video");
        pixels ??= picture.Pixels!;
        // A malformed frame from a peer leaves the last good picture up.
        if (!VideoCodec.TryDecode(frame, pixels, frame.Width, frame.Height)) return;
        picture.MarkChanged();
        FramesShown++;
        var target = Owner.FindChild("Feed")?.GetComponent<Image>() ?? Owner.GetComponent<Image>();
        if (target is not null) target.Picture = picture;
    }
}
