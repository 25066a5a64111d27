using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A one-shot spawner: on its first frame it puts a copy of a template (one of <see cref="objectsToSpawn"/>
/// at random, else <see cref="objectToSpawn"/>) where it stands, or on a sphere around it, under its own
/// parent, and then removes its own object.
/// </summary>
public class Creator : Component
{
    public enum SpawnType
    {
        POINT = 0,
        /// <summary>On a sphere of radius local scale x around the creator.</summary>
        SPHERE = 1,
    }

    /// <summary>Colour of the spawn sphere in a course editor.</summary>
    public Color gizmoColor = new(0f, 1f, 0f, 1f);

    public Template? objectToSpawn;

    public Template?[]? objectsToSpawn;

    public SpawnType spawnType = SpawnType.POINT;

    public bool zeroXPos = false;
    public bool zeroYPos = false;
    public bool zeroZPos = false;

    /// <summary>The copy takes the creator's local scale.</summary>
    public bool useCreatorScale = false;

    protected override void OnFirstFrame()
    {
        var template = objectToSpawn;
        if (objectsToSpawn is { Length: > 0 }) template = objectsToSpawn[World.Random.Range(0, objectsToSpawn.Length)];

        if (template is not null)
        {
            var pos = Transform.Position;
            if (spawnType == SpawnType.SPHERE) pos += World.Random.OnUnitSphere() * Transform.LocalScale.X;
            if (zeroXPos) pos.X = 0f;
            if (zeroYPos) pos.Y = 0f;
            if (zeroZPos) pos.Z = 0f;

            // the copy keeps the rotation its template gives it
            var copy = World.Instantiate(template, pos);
            var parent = Transform.Parent;
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, keepWorldPose: true);
                if (useCreatorScale) copy.Transform.LocalScale = Transform.LocalScale;
            }
        }

        Destroy(SceneObject);
    }
}
