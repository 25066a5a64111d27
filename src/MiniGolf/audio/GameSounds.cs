using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The game's sound effects, made in code, registered as clips under the names below (with the music
/// of <see cref="MusicLibrary"/>) so scene files can name them: the hole's win and stroke-limit jingles,
/// the splash of a ball falling out, the stroke, the ball knocking against a wall, its drop into the cup
/// and a button click.
/// </summary>
public static class GameSounds
{
    public const string WIN = "Sounds/Win";
    public const string FAIL = "Sounds/Fail";
    public const string FALL_OUT = "Sounds/FallOut";
    public const string STROKE = "Sounds/Stroke";
    public const string WALL_HIT = "Sounds/WallHit";
    public const string CUP = "Sounds/Cup";
    public const string CLICK = "Sounds/Click";

    private static readonly Lazy<AudioClip> s_win = new(() => make(WIN, 1.0f, buf =>
    {
        // a rising C major arpeggio that rings out
        int[] notes = [3, 7, 10, 15];
        for (int i = 0; i < notes.Length; i++)
            Synth.tone(buf, i * 0.11f, 1.0f - i * 0.11f, Synth.note(notes[i]), 0.3f, brightness: 0.4f);
    }));

    private static readonly Lazy<AudioClip> s_fail = new(() => make(FAIL, 1.0f, buf =>
    {
        // two falling "wah"s
        Synth.glide(buf, 0f, 0.45f, 330f, 290f, 0.5f, wrap: false);
        Synth.glide(buf, 0.45f, 0.55f, 280f, 200f, 0.5f, wrap: false);
    }));

    private static readonly Lazy<AudioClip> s_fallOut = new(() => make(FALL_OUT, 0.7f, buf =>
    {
        Synth.noise(buf, 0f, 0.7f, 0.8f, 0.85f, 7u, wrap: false);
        Synth.noise(buf, 0.02f, 0.3f, 0.3f, 0.2f, 11u, wrap: false);
    }));

    private static readonly Lazy<AudioClip> s_stroke = new(() => make(STROKE, 0.12f, buf =>
    {
        Synth.glide(buf, 0f, 0.12f, 900f, 500f, 0.7f, wrap: false);
        Synth.noise(buf, 0f, 0.03f, 0.3f, 0.1f, 3u, wrap: false);
    }));

    private static readonly Lazy<AudioClip> s_wallHit = new(() => make(WALL_HIT, 0.1f, buf =>
    {
        // a dull knock: low, short, with a little rattle
        Synth.glide(buf, 0f, 0.1f, 260f, 180f, 0.7f, wrap: false);
        Synth.noise(buf, 0f, 0.05f, 0.25f, 0.6f, 5u, wrap: false);
    }));

    private static readonly Lazy<AudioClip> s_cup = new(() => make(CUP, 0.45f, buf =>
    {
        // the ball knocks about the cup and settles
        Synth.tone(buf, 0f, 0.15f, 520f, 0.5f, brightness: 0.6f, attack: 0.002f, wrap: false);
        Synth.tone(buf, 0.16f, 0.12f, 560f, 0.35f, brightness: 0.6f, attack: 0.002f, wrap: false);
        Synth.tone(buf, 0.3f, 0.15f, 600f, 0.2f, brightness: 0.6f, attack: 0.002f, wrap: false);
    }));

    private static readonly Lazy<AudioClip> s_click = new(() => make(CLICK, 0.04f, buf =>
        Synth.tone(buf, 0f, 0.04f, 1800f, 0.5f, brightness: 0.2f, attack: 0.002f, wrap: false)));

    public static AudioClip win() => s_win.Value;
    public static AudioClip fail() => s_fail.Value;
    public static AudioClip fallOut() => s_fallOut.Value;
    public static AudioClip stroke() => s_stroke.Value;
    public static AudioClip wallHit() => s_wallHit.Value;
    public static AudioClip cup() => s_cup.Value;
    public static AudioClip click() => s_click.Value;

    /// <summary>Registers every effect and the music with the world's assets; clips already there under a name stay.</summary>
    public static void register(World world)
    {
        MusicLibrary.add(world, WIN, win);
        MusicLibrary.add(world, FAIL, fail);
        MusicLibrary.add(world, FALL_OUT, fallOut);
        MusicLibrary.add(world, STROKE, stroke);
        MusicLibrary.add(world, WALL_HIT, wallHit);
        MusicLibrary.add(world, CUP, cup);
        MusicLibrary.add(world, CLICK, click);
        TermSounds.register(world);
        MusicLibrary.register(world);
    }

    private static AudioClip make(string name, float seconds, Action<float[]> fill)
    {
        var buf = Synth.buffer(seconds);
        fill(buf);
        return new AudioClip(name, Synth.normalise(buf), Synth.SAMPLE_RATE);
    }
}
