/*
 * Checks three parts of the video feature: which picture slot a user gets, whether an encoded
 * frame decodes to the same pixels, and what the animated camera draws. The frame tests work on
 * raw RGBA buffers of four bytes a pixel, at the frame size the engine sets.
 */
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.video;
using Dicemarch.Protocol.Video;

namespace Dicemarch.Game.Tests.Video;

public sealed class VideoSlotAndFrameTests
{
    /// <summary>
    /// Counts 2, 3 and 4 map to Sphere3, Sphere4 and Sphere2, which is not numeric order; a count
    /// outside that range gives null.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "Sphere3")]
    [InlineData(3, "Sphere4")]
    [InlineData(4, "Sphere2")]
    [InlineData(5, null)]
    public void Each_new_user_takes_the_slot_of_the_count_it_makes(int usersKnown, string? slot) =>
        Assert.Equal(slot, AgoraInterface.SlotFor(usersKnown));

    [Fact]
    public void A_frame_survives_the_trip_and_a_malformed_one_is_refused()
    {
        const int w = RtcEngine.FrameWidth, h = RtcEngine.FrameHeight;
        var rgba = new byte[w * h * 4];
        new AnimatedCameraSource(null, "Zoë Ana", new Engine.Color(0.2f, 0.4f, 0.9f)).Capture(1.5, rgba, w, h);
        var frame = new VideoFrame(1, w, h, VideoCodec.Encode(rgba, w, h));
        Assert.InRange(frame.Data.Length, 1, VideoLimits.MaxFrameBytes);

        var decoded = new byte[w * h * 4];
        Assert.True(VideoCodec.TryDecode(frame, decoded, w, h));
        // Byte equality means the codec must be lossless, alpha included.
        Assert.Equal(rgba, decoded);

        // Each refusal starts from the frame that just decoded and changes one field, so that
        // field alone is the cause.
        Assert.False(VideoCodec.TryDecode(frame with { Data = [1, 2, 3, 4] }, decoded, w, h));
        Assert.False(VideoCodec.TryDecode(frame with { Width = 80 }, decoded, w, h));
        // A frame that inflates to more than its size says is no frame of that size.
        var big = VideoCodec.Encode(new byte[w * (h + 1) * 4], w, h + 1);
        // The data holds one row too many, w * 4 bytes, while the frame still claims height h.
        Assert.False(VideoCodec.TryDecode(new VideoFrame(1, w, h, big), decoded, w, h));
    }

    [Fact]
    public void The_camera_picture_moves_and_shows_the_name()
    {
        const int w = RtcEngine.FrameWidth, h = RtcEngine.FrameHeight;
        var source = new AnimatedCameraSource(null, "Ana", new Engine.Color(0.9f, 0.2f, 0.2f));
        var a = new byte[w * h * 4];
        var b = new byte[w * h * 4];
        source.Capture(0, a, w, h);
        source.Capture(0.5, b, w, h);
        Assert.NotEqual(a, b);
        // Letters become capitals, ë loses its accent, and the euro sign turns into a question
        // mark.
        Assert.Equal("ZOE ANA?", PixelFont.Normalise("Zoë Ana€"));
        // White caption dots lie in the lower part of the picture.
        bool white = false;
        // Both loops stop at the first white pixel; alpha is not looked at.
        for (int y = (int)(h * 0.75f); y < h && !white; y++)
            for (int x = 0; x < w && !white; x++)
                white = a[(y * w + x) * 4] == 255 && a[(y * w + x) * 4 + 1] == 255 && a[(y * w + x) * 4 + 2] == 255;
        Assert.True(white);
    }
}
