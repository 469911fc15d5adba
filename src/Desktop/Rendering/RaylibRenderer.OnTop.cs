using Raylib_cs;
using Touchline.Platform;

namespace Touchline.Desktop;

internal sealed partial class RaylibRenderer
{
    private readonly List<MeshRenderer> onTop = new();

    /// <summary>Markers that must stay in sight (the controlled player's ring): last, with no depth test, so no figure hides them.</summary>
    private void OnTopPass()
    {
        if (onTop.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < onTop.Count; i++) DrawRenderer(onTop[i]);
        Rlgl.DrawRenderBatchActive();
        // An opaque marker switched blending off; the screen's text and panels after it need it on.
        SetBlend(true);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }
}
