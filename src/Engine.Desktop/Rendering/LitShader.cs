/*
 * Compiles the GLSL program for world meshes and hands its uniforms to the renderer. The
 * constructor needs a live graphics context and looks up the uniform locations once. SetLight is
 * meant for once per frame and SetSurface for before each mesh, since uniforms keep their values
 * between draws. Raylib's DrawMesh fills the remaining uniforms by their conventional names.
 */
using System.Numerics;
using Raylib_cs;

namespace CatCup.Engine.Desktop.Rendering;

/// <summary>
/// Our one mesh shader: a directional light blends each surface from its shade colour (the side away
/// from the light) to its main colour, times texture and vertex colour; unlit surfaces show the main
/// colour. Should it fail to compile, Raylib's default shader draws plain colours.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragUv = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Smoothstep softens the edge between shade and main colour: a surface edge-on to the light
    /// (facing 0) gets about 19% main colour. With lit at 0 the outer mix yields 1, so only
    /// colDiffuse shows.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shadeColor;
        uniform vec3 lightDirection;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragUv) * fragTint;
            float facing = dot(normalize(fragNormal), lightDirection);
            float light = mix(1.0, smoothstep(-0.35, 0.9, facing), lit);
            vec3 rgb = mix(shadeColor.rgb, colDiffuse.rgb, light);
            finalColor = vec4(rgb * texel.rgb, colDiffuse.a * texel.a);
        }
        """;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib may answer a failed compile with its default shader's id, so both ids count as
        // failure.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The lit mesh shader did not compile; meshes are drawn in flat colours.");
        }

        ShadeLocation = Raylib.GetShaderLocation(Shader, "shadeColor");
        LightLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        LitLocation = Raylib.GetShaderLocation(Shader, "lit");
    }

    public Shader Shader { get; }

    public int ShadeLocation { get; }

    public int LightLocation { get; }

    public int LitLocation { get; }

    /// <summary>
    /// Normalised so that the shader's dot product is a cosine; the vector must not be zero.
    /// </summary>
    public void SetLight(Vector3 towardsLight) =>
        Raylib.SetShaderValue(Shader, LightLocation, Vector3.Normalize(towardsLight), ShaderUniformDataType.Vec3);

    public void SetSurface(Vector4 shade, bool lit)
    {
        Raylib.SetShaderValue(Shader, ShadeLocation, shade, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, LitLocation, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The default shader belongs to Raylib and is still used by other drawing, so it is left
        // loaded.
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
