/*
 * Checks the sample data of the game's music and effects, and how they are registered as assets.
 * The theories take names from the lists below, fetch each clip through Registered and examine its
 * raw samples for range, loudness and jumps that would be heard as clicks. The last test works on
 * one host of its own, because it is about what repeated registration leaves in the asset table.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.audio;

public sealed class SoundLibraryTests
{
    public static TheoryData<string> Tracks => new() { MusicLibrary.MAIN_MENU, MusicLibrary.COURSE };

    public static TheoryData<string> Effects => new()
    {
        GameSounds.WIN, GameSounds.FAIL, GameSounds.FALL_OUT, GameSounds.STROKE, GameSounds.WALL_HIT, GameSounds.CUP, GameSounds.CLICK,
    };

    public static TheoryData<string> Terms
    {
        get
        {
            var data = new TheoryData<string> { TermSounds.HOLE_IN_ONE };
            foreach (var t in TermSounds.UNDER_PAR) data.Add(t);
            foreach (var t in TermSounds.PAR_AND_OVER) data.Add(t);
            return data;
        }
    }

    /// <summary>
    /// Uses a short-lived host just to fill an asset table; the returned clip is read after that
    /// host has been disposed.
    /// </summary>
    private static AudioClip Registered(string name)
    {
        using var host = new HeadlessHost();
        GameSounds.register(host.World);
        return host.World.Assets.Get<AudioClip>(name);
    }

    /// <summary>
    /// Finds the biggest change between neighbouring samples: 0, 0.2, -0.1 gives 0.3. Fewer than
    /// two samples give 0.
    /// </summary>
    private static float LargestStep(float[] s)
    {
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        return largest;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_music_track_loops_without_a_click(string name)
    {
        var clip = Registered(name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, 6f, 12f);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.5f, "the track is nearly silent");
        // Across the loop's seam the sound moves no more than it does anywhere inside the track.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s), $"seam step {MathF.Abs(s[0] - s[^1])} against {LargestStep(s)}");
        // Keeps the seam check meaningful: one large jump inside the track would raise the limit
        // and let a bad seam pass.
        Assert.True(LargestStep(s) < 0.35f, $"a jump of {LargestStep(s)} inside the track");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    [MemberData(nameof(Terms))]
    public void A_sound_effect_starts_and_ends_in_silence(string name)
    {
        var clip = Registered(name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, 0.02f, 2f);
        Assert.True(s.Max(MathF.Abs) > 0.5f);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"ends at {s[0]} and {s[^1]}");
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Every_golf_term_has_a_sound_of_its_own()
    {
        var clips = ((string[])[TermSounds.HOLE_IN_ONE, .. TermSounds.UNDER_PAR, .. TermSounds.PAR_AND_OVER]).Select(Registered).ToList();
        // Compares the first 4000 samples as text, so two terms with the same opening count as one
        // even if they differ later.
        Assert.Equal(clips.Count, clips.Select(c => string.Join(",", c.Samples.Take(4000))).Distinct().Count());
    }

    [Fact]
    public void Registering_keeps_a_clip_already_named_and_makes_each_sound_once()
    {
        using var host = new HeadlessHost();
        var own = new AudioClip("own", [0f, 0f]);
        // Takes the WIN name before the library does; both register calls below must leave this
        // clip in place.
        host.World.Assets.Register(GameSounds.WIN, own);

        GameSounds.register(host.World);
        GameSounds.register(host.World);

        Assert.Same(own, host.World.Assets.Get<AudioClip>(GameSounds.WIN));
        Assert.Same(MusicLibrary.course(), host.World.Assets.Get<AudioClip>(MusicLibrary.COURSE));
        // Nine matches the seven Effects and two Tracks listed above, and the one is HOLE_IN_ONE.
        // The clip registered by hand sits under WIN, so it adds nothing, and a second
        // registration must not either.
        Assert.Equal(9 + 1 + TermSounds.UNDER_PAR.Length + TermSounds.PAR_AND_OVER.Length, host.World.Assets.NamesOf<AudioClip>().Count());
    }
}
