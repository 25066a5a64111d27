using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Scenes;

public enum SpinMode
{
    Idle,
    Fast,
}

/// <summary>A component with one field of every kind a scene file can set, and some it must not reach.</summary>
public sealed class Spinner : Component
{
    public float Speed;
    public int Laps;
    public bool Clockwise;
    public double Phase;
    public string? Label;
    public SpinMode Mode;
    public Vector2 Offset;
    public Vector3 Axis;
    public Vector4 Tint;
    public Color Paint;
    public Color Shade;
    public Rect Zone;
    public Quaternion Tilt = Quaternion.Identity;
    public float[]? Steps;
    public List<Vector3> Path = [];
    public SceneObject? Target;
    public Spinner? Partner;
    public Transform? Pivot;
    public List<SceneObject?> Waypoints = [];
    public Mesh? Shape;
    public Template? Spawn;

    public int Count { get; set; }

#pragma warning disable CS0169, CS0649, IDE0044, IDE0051 // set only by scene files (or, for _hidden, never)
    [SceneField] private float _secret;
    private float _hidden;
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051

    public float Secret => _secret;

    /// <summary>What the target was when the component was created: references must be set by then.</summary>
    public SceneObject? TargetAtCreate;

    protected override void OnCreate()
    {
        TargetAtCreate = Target;
        Probe.Created?.Add(this);
    }
}

/// <summary>Counts the components created on this thread, so a test can see that a failed load created none.</summary>
public static class Probe
{
    [ThreadStatic] public static List<Component>? Created;
}
