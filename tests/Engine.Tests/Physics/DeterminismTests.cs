/*
 * Plays one shot twice, each time in a fresh PhysicsScene, and demands exactly equal results. Shot
 * builds the course, pushes the ball once and returns its final pose with the number of callbacks;
 * the test compares the two tuples without a tolerance.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class DeterminismTests
{
    private static (Vector3 Position, Quaternion Rotation, int Contacts) Shot()
    {
        using var s = new PhysicsScene();
        var floor = s.World.CreateObject("floor");
        floor.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(20, 2f) });
        // Differing angles and depths (z from 4 to 6) give the ball varied faces and corners to
        // hit.
        for (int i = 0; i < 8; i++)
            s.Box($"block{i}", new Vector3(-12f + i * 3.3f, 0.5f, 4f + (i % 3)), new Vector3(1f, 1f, 1f), TestLayers.Wall,
                rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f));
        s.Box("bank", new Vector3(0f, 1f, 12f), new Vector3(30f, 2f, 0.5f), TestLayers.Wall).GetComponent<BoxCollider>()!.Material =
            new PhysicMaterial("rubber", bounciness: 0.7f);
        var ball = s.Ball(new Vector3(-15f, 0.5f, -10f));
        ball.Drag = 0.3f;
        ball.AngularDrag = 0.5f;
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        s.Step(5);
        ball.AddForce(Vector3.Normalize(new Vector3(0.6f, 0f, 1f)) * 0.9f * 2200f);
        s.Step(400);
        // Contacts counts all recorded callbacks, continues included, so runs that differ on the
        // way can show up even if they end alike.
        return (ball.Position, ball.Rotation, log.Calls.Count);
    }

    [Fact]
    public void The_same_shot_twice_ends_in_the_same_place_to_the_last_bit()
    {
        var first = Shot();
        var second = Shot();
        Assert.True(first.Contacts > 10, "the shot should hit things on its way");
        Assert.Equal(first, second);
    }
}
