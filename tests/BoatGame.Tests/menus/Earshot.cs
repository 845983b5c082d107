using GameEngine;

namespace BoatGame.Tests.Menus;

/// <summary>What the mixer put out while an action ran (recorded to a temp file), for sounds shorter than a frame.</summary>
internal static class Earshot
{
    /// <summary>The loudest sample the mixer rendered during <paramref name="act"/> and <paramref name="framesAfter"/> more frames.</summary>
    public static float Peak(GameFixture f, Action act, int framesAfter = 2)
    {
        var path = Path.Combine(f.DataDir, $"earshot-{Guid.NewGuid():N}.wav");
        Assert.True(f.Rt.Audio.StartRecording(path));
        try
        {
            act();
            f.Host.Frames(framesAfter);
        }
        finally { f.Rt.Audio.StopRecording(); }
        var clip = WavCodec.Load(path);
        File.Delete(path);
        float peak = 0;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Whether anything above the noise floor was heard (a click peaks near 0.3 at the controller's volume).</summary>
    public static bool Heard(GameFixture f, Action act, int framesAfter = 2) => Peak(f, act, framesAfter) > 0.02f;
}
