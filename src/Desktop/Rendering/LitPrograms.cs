using System.Numerics;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The lighting programs and which one a draw takes: two-sided lit sheets lit per pixel; what is
/// opaque throughout drawn solid, with neither the discard nor blending (blending a fully opaque
/// colour gives that colour, so the picture is the same); the rest with its see-through texels cut
/// out. Each once for single meshes and once for copies; untextured solid copies of flat faces
/// (the crowd) lit per face from welded corners. A software renderer pays for every pixel's work,
/// so a solid single mesh (or batch) also leaves out what cannot change its colour there: the
/// texture fetch when it has no texture, the blend between corners when its faces are flat.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly DiagnosticLog log;
    private LitProgram solid = null!, cutout = null!, twoSided = null!, solidInstanced = null!, cutoutInstanced = null!, twoSidedInstanced = null!, flatInstanced = null!;
    private LitProgram solidFlat = null!, plain = null!, plainFlat = null!;
    private LitProgram[]? all;
    private Vector3 sunDirection, sunColor, ambient;

    public LitPrograms(DiagnosticLog log) => this.log = log;

    /// <summary>
    /// The programs are compiled when the first mesh is drawn, not with the renderer: the title's
    /// first frame draws none (the stadium comes up behind it), and compiling them held it up.
    /// </summary>
    private void Compile()
    {
        if (all != null) return;
        solid = new LitProgram(Shaders.CornerLitVertex, Shaders.CornerLitSolidFragment, instanced: false);
        cutout = new LitProgram(Shaders.CornerLitVertex, Shaders.CornerLitCutoutFragment, instanced: false);
        twoSided = new LitProgram(Shaders.PixelLitVertex, Shaders.PixelLitFragment, instanced: false);
        solidInstanced = new LitProgram(Shaders.CornerLitInstancedVertex, Shaders.CornerLitSolidFragment, instanced: true);
        cutoutInstanced = new LitProgram(Shaders.CornerLitInstancedVertex, Shaders.CornerLitCutoutFragment, instanced: true);
        twoSidedInstanced = new LitProgram(Shaders.PixelLitInstancedVertex, Shaders.PixelLitFragment, instanced: true);
        flatInstanced = new LitProgram(Shaders.FlatLitInstancedVertex, Shaders.FlatFragment, instanced: true);
        solidFlat = new LitProgram(Shaders.FlatLitVertex, Shaders.FlatSolidFragment, instanced: false);
        plain = new LitProgram(Shaders.CornerLitVertex, Shaders.PlainFragment, instanced: false);
        plainFlat = new LitProgram(Shaders.FlatLitVertex, Shaders.FlatFragment, instanced: false);
        all = new[] { solid, cutout, twoSided, solidInstanced, cutoutInstanced, twoSidedInstanced, flatInstanced, solidFlat, plain, plainFlat };
        foreach (var p in all)
            if (!p.Compiled) { log.Write("A lighting shader did not compile; meshes may draw unlit or not at all."); break; }
        foreach (var p in all) p.SetLight(sunDirection, sunColor, ambient);
    }

    /// <summary>The blob shadows: see-through texels, drawn unlit.</summary>
    public LitProgram Shadow
    {
        get
        {
            Compile();
            return cutout;
        }
    }

    /// <summary>The sun of the frame for every program; without one, a plain light from above.</summary>
    public void SetLight(DirectionalLight? sun)
    {
        sunDirection = sun != null ? GlSpace.Direction(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        sunColor = sun != null ? new Vector3(sun.LightColor.R, sun.LightColor.G, sun.LightColor.B) : new Vector3(0.6f);
        ambient = sun != null ? new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B) : new Vector3(0.6f);
        if (all == null) return;
        foreach (var p in all) p.SetLight(sunDirection, sunColor, ambient);
    }

    /// <param name="textured">Whether the draw has a texture of its own (without one it samples plain white).</param>
    /// <param name="flatFaces">Whether every triangle's corners share one normal and one colour.</param>
    public LitProgram For(bool doubleSided, bool unlit, bool opaque, bool instanced, bool textured, bool flatFaces)
    {
        Compile();
        if (doubleSided && !unlit) return instanced ? twoSidedInstanced : twoSided;
        if (!opaque) return instanced ? cutoutInstanced : cutout;
        if (instanced) return solidInstanced;
        if (textured) return flatFaces ? solidFlat : solid;
        return flatFaces ? plainFlat : plain;
    }

    /// <summary>The program for the welded copies of an untextured mesh drawn with <paramref name="program"/>, or null when it has none.</summary>
    public LitProgram? WeldedFor(LitProgram program) => program == solidInstanced ? flatInstanced : null;

    /// <summary>Whether a program draws what is opaque throughout, so without blending.</summary>
    public bool IsSolid(LitProgram program) =>
        program == solid || program == solidInstanced || program == flatInstanced || program == solidFlat || program == plain || program == plainFlat;

    public void Dispose()
    {
        if (all == null) return;
        solid.Dispose();
        cutout.Dispose();
        twoSided.Dispose();
        solidInstanced.Dispose();
        cutoutInstanced.Dispose();
        twoSidedInstanced.Dispose();
        flatInstanced.Dispose();
        solidFlat.Dispose();
        plain.Dispose();
        plainFlat.Dispose();
    }
}
