namespace MiniGolf.Engine;

/// <summary>What a camera paints before drawing its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient (<see cref="RenderSettings"/>).</summary>
    Sky,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over what the cameras before it drew.</summary>
    DepthOnly,
}
