using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Touchline.Desktop;

/// <summary>One of the lighting shaders, with its material and the places of its light's uniforms.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int sun, sunColor, ambient, unlitAt;
    private float unlit = -1;
    private RMaterial material;

    public LitProgram(string vertex, string fragment, bool instanced)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        sun = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        unlitAt = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>False when the shader did not compile (raylib then falls back to its own, unlit).</summary>
    public bool Compiled => shader.Id != 0 && sun >= 0;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientLight)
    {
        Raylib.SetShaderValue(shader, sun, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambient, &ambientLight, ShaderUniformDataType.Vec3);
        unlit = -1;
    }

    /// <summary>The material to draw with, set up for one draw: texture, tint, and whether the sun lights it.</summary>
    public RMaterial For(Texture2D texture, Color tint, bool isUnlit)
    {
        float value = isUnlit ? 1f : 0f;
        if (value != unlit)
        {
            unlit = value;
            Raylib.SetShaderValue(shader, unlitAt, &value, ShaderUniformDataType.Float);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        return material;
    }

    public void Dispose()
    {
        // The material's textures belong to the GPU cache; only the shader is this program's.
        material.Shader = default;
        Raylib.UnloadShader(shader);
    }
}
