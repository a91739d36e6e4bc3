namespace Glenspire.Engine.Rendering;

/// <summary>One camera's share of a frame: the renderers it draws, in drawing order.</summary>
public readonly record struct CameraPass(Camera Camera, CameraProjection Projection, IReadOnlyList<Renderer> Renderers);
