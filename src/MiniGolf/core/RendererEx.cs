using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A mesh renderer of the scene together with the shader its material had before the aim camera gave
/// it another one, so the camera can put the old shader back.
/// </summary>
public record RendererEx(MeshRenderer renderer, Shader shader);
