/*
 * Follows the scene changes of a match in which scene 4 holds only the transition loader. Build
 * comes first in each test, because the steps after it and Dispose use the match it creates. The
 * next hole's index passes between scenes through the settings, under CNST_LAST_SCENE.
 */
using MiniGolf.Engine;
using MiniGolf.Tests.multiplayer;

namespace MiniGolf.Tests.util;

public sealed class TransitionTests : IDisposable
{
    /// <summary>The transition scene's index in these tests; scenes 1 to 3 are holes.</summary>
    private const int Transition = 4;

    private MatchHost _match = null!;

    public void Dispose() => _match.Dispose();

    private void Build(bool holeOneHasTransition)
    {
        _match = new MatchHost(hole: (index, w) =>
        {
            if (index == Transition)
            {
                w.CreateObject("Loader").AddComponent<TranstionLoader>();
                return;
            }
            var game = w.CreateObject("Game");
            game.Tag = "Game";
            game.AddComponent<GameScript>();
            // Only hole 1 can have a transition, so both routes are compared from the same
            // starting hole.
            if (index == 1 && holeOneHasTransition) game.AddComponent(new TransitionScript { sceneIndex = Transition });
        });
    }

    [Theory]
    [InlineData(false, new[] { 1, 2 })]
    [InlineData(true, new[] { 1, Transition, 2 })]
    public void Leaving_a_hole_goes_to_the_next_one_through_the_transition_scene_when_the_hole_has_one(bool withTransition, int[] visited)
    {
        Build(withTransition);
        _match.Manager.handleSinglePlayer();
        _match.Host.Step(3);
        Assert.Equal(1, _match.Scene);

        _match.World.FindObjectOfType<GameScript>()!.nextScene();
        // The longer route loads two scenes, 4 and then 2, and these frames must cover both.
        _match.Host.Step(5);

        Assert.Equal(visited, _match.ScenesLoaded);
        // The default of -1 would show that nothing was stored.
        Assert.Equal(2, _match.Settings.GetInt(Constants.CNST_LAST_SCENE, -1));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    public void The_transition_scene_goes_on_to_the_stored_next_hole_or_the_first_one(int? stored, int expected)
    {
        Build(false);
        // For null the key stays unset, which makes the loader fall back to scene 1.
        if (stored is { } next) _match.Settings.SetInt(Constants.CNST_LAST_SCENE, next);

        _match.Host.LoadScene(Transition);
        _match.Host.Step();

        Assert.Equal([Transition, expected], _match.ScenesLoaded);
    }

    [Fact]
    public void A_stored_scene_that_does_not_exist_leaves_the_transition_scene_with_a_log_line()
    {
        Build(false);
        _match.Settings.SetInt(Constants.CNST_LAST_SCENE, 40);

        _match.Host.LoadScene(Transition);
        // One frame more than the test above needs to move on, so staying here is not just a
        // change still to come.
        _match.Host.Step(2);

        Assert.Equal(Transition, _match.Scene);
        Assert.Contains(_match.Warnings, l => l.Contains("no scene 40"));
    }
}
