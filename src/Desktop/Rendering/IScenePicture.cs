using System.Numerics;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>A picture the renderer draws in place of the live scene: its own camera, and its own place for some renderers (an action replay).</summary>
internal interface IScenePicture
{
    void View(out Vector3 eye, out Vector3 lookAt, out float fieldOfView);
    /// <summary>Whether the renderer is drawn in the picture.</summary>
    bool Shows(MeshRenderer renderer);
    /// <summary>Moves a renderer's world matrix (the live one on entry) to its place in the picture.</summary>
    void Place(MeshRenderer renderer, ref Matrix4x4 world);
}
