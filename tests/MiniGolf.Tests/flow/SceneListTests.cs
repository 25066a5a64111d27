/*
 * Checks the scene list against what the code that walks it by index expects: menu at 0, holes
 * from 1 up, transition scene last. The first test loads each index in turn and sees where the
 * game ends up. The second loads only the holes and looks up the objects, components and clips
 * each must hold. Messages carry the hole's number and name, since one loop covers them all.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.flow;

/// <summary>The game's scene list as the scene flow relies on it: the menu first, the holes with all they need, the transition scene after them.</summary>
public class SceneListTests
{
    [Fact]
    public void Every_scene_of_the_list_loads_without_a_warning_and_the_transition_scene_goes_on_to_the_stored_hole()
    {
        using var g = new GameFlow();
        Assert.Equal(GameContent.MAIN_MENU_SCENE, g.Scenes[0].Name);
        int transition = g.Scenes.IndexOf(GameContent.TRANSITION_SCENE);
        // Being last lets the holes fill 1 to transition - 1 without a gap, which the hole loop of
        // the other test relies on.
        Assert.Equal(g.Scenes.Count - 1, transition);
        for (int i = 0; i < g.Scenes.Count; i++)
        {
            // The transition scene moves on to the stored index, so a known one is stored before
            // each load. With 2 stored, the transition scene must have become scene 2 after three
            // frames, while any other scene must still be itself.
            Constants.setLastSceneIndex(2);
            g.Host.LoadScene(i);
            g.Host.Step(3);
            Assert.Equal(i == transition ? 2 : i, g.Scene);
        }
        Assert.Empty(g.Problems);
    }

    [Fact]
    public void Every_hole_has_its_screens_cameras_music_and_sounds_and_names_the_transition_scene()
    {
        using var g = new GameFlow();
        int transition = g.Scenes.IndexOf(GameContent.TRANSITION_SCENE);
        // Index 0 is the menu, so a transition scene at index 3 would mean two holes.
        Assert.Equal(transition - 1, GameScript.HOLES_PER_COURSE);
        for (int hole = 1; hole < transition; hole++)
        {
            g.Host.LoadScene(hole);
            var w = g.World;
            var where = $"scene {hole} ({g.Scenes[hole].Name})";
            Assert.True(w.FindObjectOfType<InitState>() is not null && w.FindObjectOfType<PlayState>() is not null
                && w.FindObjectOfType<PauseState>() is not null && w.FindObjectOfType<ScoreState>() is not null
                && w.FindObjectOfType<SubmitState>() is not null, $"{where}: a screen is missing");
            Assert.Single(w.FindObjectsOfType<FontResizer>());
            Assert.Single(w.FindObjectsOfType<ScoreState>());
            // The index is saved in each hole's scene, so adding or moving scenes in the list
            // means updating it in every hole.
            Assert.Equal(transition, w.FindObjectOfType<TransitionScript>()!.sceneIndex);
            Assert.Same(MusicLibrary.course(), w.FindObjectOfType<Music>()!.musicClip);
            Assert.NotNull(w.FindObjectOfType<ShadowFollow>());

            var camera = Camera.MainOf(w)!;
            Assert.NotNull(camera.GetComponent<AimCamera>());
            Assert.NotNull(camera.GetComponent<InitCamera>());
            Assert.NotNull(camera.GetComponent<RollCamera>());
            Assert.NotNull(camera.GetComponent<WaterCamera>());
            Assert.NotNull(camera.GetComponent<BirdsEyeCamera>());
            // The aim camera looks from behind the ball, along its heading.
            Assert.True(camera.GetComponent<AimCamera>()!.cameraOffset.Z < 0f, $"{where}: the aim camera does not look from behind");

            var game = w.FindWithTag("Game")!.GetComponent<GameScript>()!;
            var ball = w.FindWithTag("Player")!.GetComponent<BallScript>()!;
            var card = w.FindObjectOfType<ScoreState>()!;
            Assert.All(new[] { game.winAC, game.big10AC, game.falloutAC, ball.strokeAC, ball.wallHitAC, card.holeInOneAC }, Assert.NotNull);
            Assert.All(card.strokeACs.Concat(card.negStrokesAC), Assert.NotNull);
            Assert.NotNull(w.FindWithTag("Hole"));
        }
    }
}
