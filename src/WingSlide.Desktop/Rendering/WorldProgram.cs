using System.Numerics;
using Raylib_cs;
using WingSlide.Engine;
using EMaterial = WingSlide.Engine.Material;
using RMaterial = Raylib_cs.Material;

namespace WingSlide.Desktop.Rendering;

/// <summary>One compiled variant of the world shader, with the Raylib material that carries it and its uniform locations.</summary>
internal sealed class WorldProgram : IDisposable
{
    public readonly Shader shader;
    public RMaterial material;
    private readonly int _locColor, _locPatternColor, _locPattern, _locPatternScale, _locEmission, _locUnlit, _locGloss, _locOpaque;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locFogColor, _locFog, _locCameraPos;

    public WorldProgram(string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        _locColor = Loc("uColor");
        _locPatternColor = Loc("uPatternColor");
        _locPattern = Loc("uPattern");
        _locPatternScale = Loc("uPatternScale");
        _locEmission = Loc("uEmission");
        _locUnlit = Loc("uUnlit");
        _locGloss = Loc("uGloss");
        _locOpaque = Loc("uOpaque");
        _locSunDir = Loc("uSunDir");
        _locSunColor = Loc("uSunColor");
        _locAmbient = Loc("uAmbient");
        _locFogColor = Loc("uFogColor");
        _locFog = Loc("uFog");
        _locCameraPos = Loc("uCameraPos");
    }

    /// <summary>False when the driver refused the source (Raylib then hands back its default shader).</summary>
    public bool Compiled => shader.Id != Rlgl.GetShaderIdDefault();

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fog, Vector3 cameraPos)
    {
        SetVec3(_locSunDir, sunDir);
        SetVec3(_locSunColor, sunColor);
        SetVec3(_locAmbient, ambient);
        SetVec3(_locFogColor, fogColor);
        Raylib.SetShaderValue(shader, _locFog, fog, ShaderUniformDataType.Vec2);
        SetVec3(_locCameraPos, cameraPos);
    }

    /// <summary>The material's inputs; <paramref name="color"/> is its colour as drawn (opaque ones at full alpha).</summary>
    public void SetMaterial(Vector4 color, EMaterial m, bool opaque)
    {
        Raylib.SetShaderValue(shader, _locColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _locPatternColor, m.patternColor.ToVector4(), ShaderUniformDataType.Vec4);
        // A variant with its pattern fixed has no such input, nor a vertex-lit one a gloss in its fragment stage (the location is
        // −1 and the value goes nowhere).
        Raylib.SetShaderValue(shader, _locPattern, (int)m.pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locPatternScale, m.patternScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locEmission, m.emission.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locUnlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _locGloss, MathX.Clamp01(m.gloss), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _locOpaque, opaque ? 1 : 0, ShaderUniformDataType.Int);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        material.Shader = default;
        if (Compiled) Raylib.UnloadShader(shader);
    }
}
