using Raylib_cs;

namespace Velomire.Desktop;

/// <summary>
/// The full-screen background wash, opaque and untextured, so drawn unblended by a shader that
/// reads no texture: a software renderer then only writes the pixels. Plain raylib, so the bare
/// window benchmark draws the wash with this very code.
/// </summary>
public sealed class FlatWash : IDisposable
{
    private const string FlatFragment = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";
    private Shader? _flat;
    private bool _tried;

    /// <summary>Draws the wash over (0, 0)–(width, height); needs an open window.</summary>
    public void Draw(int width, int height, Color top, Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var flat = Shader();
        if (flat is { } shader) Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangleGradientV(0, 0, width, height, top with { A = 255 }, bottom with { A = 255 });
        if (flat is not null) Raylib.EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Vertex colour only; null where the driver will not build it (the default shader then draws).</summary>
    private Shader? Shader()
    {
        if (_tried) return _flat;
        _tried = true;
        var shader = Raylib.LoadShaderFromMemory(null, FlatFragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) _flat = shader;
        return _flat;
    }

    public void Dispose()
    {
        if (_flat is { } flat) Raylib.UnloadShader(flat);
        _flat = null;
    }
}
