using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The mesh shader: vertex colour times the material colour under the camera's light (a sky-and-ground ambient
/// and one directional light, so tops read brightest and the two sides in view differ), plus emission.
/// A flowing-dashes surface with a non-black emission also shows bright dashes that travel along the mesh's
/// local +Z over a bright core along its middle, so a lit surface differs from a dark one in pattern, not only in
/// colour. A glow surface (in front of the sky or behind everything) is light alone: its emission, fading from
/// the mesh's middle to its rim.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float halfWidth;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragAlong;
        out float fragAcross;
        out vec2 fragFootprint;
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            // Distance along the object's +Z in world units, so dashes keep their length on a stretched mesh.
            fragAlong = vertexPosition.z * length(vec3(matModel[2]));
            // -1 at one side of the mesh, +1 at the other.
            fragAcross = vertexPosition.x / halfWidth;
            // The mesh's X–Z footprint scaled so its rim lies at distance 1 (measured per fragment: a length would not interpolate).
            fragFootprint = vertexPosition.xz / halfWidth;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragAlong;
        in float fragAcross;
        in vec2 fragFootprint;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int pattern;
        uniform float time;
        uniform float dashLength;
        uniform float dashSpeed;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            if (pattern == 2)
            {
                float g = max(1.0 - dot(fragFootprint, fragFootprint), 0.0);
                finalColor = vec4(emission * (g * g * baseColor.a), 1.0);
                return;
            }
            vec3 n = normalize(fragNormal);
            float light = 0.38 + 0.17 * (0.5 + 0.5 * n.y) + 0.5 * max(dot(n, -lightDir), 0.0);
            vec3 base = baseColor.rgb * fragColor.rgb * light;
            vec3 color = base + emission;
            if (pattern == 1 && max(emission.r, max(emission.g, emission.b)) > 0.004)
            {
                float phase = fract(fragAlong / dashLength - time * dashSpeed);
                float dash = smoothstep(0.0, 0.1, phase) * (1.0 - smoothstep(0.42, 0.52, phase));
                float core = 1.0 - smoothstep(0.2, 0.6, abs(fragAcross));
                color = mix(base * 0.35 + emission * (0.55 + 0.3 * core), vec3(1.0), dash * (0.45 + 0.2 * core));
            }
            finalColor = vec4(color, baseColor.a * fragColor.a);
        }
        """;

    private readonly int _baseColor;
    private readonly int _emission;
    private readonly int _pattern;
    private readonly int _time;
    private readonly int _lightDir;
    private readonly int _dashLength;
    private readonly int _dashSpeed;
    private readonly int _halfWidth;
    private Raylib_cs.Material _material;
    private Shown<float> _shownTime;
    private Shown<float> _shownDashLength;
    private Shown<float> _shownDashSpeed;
    private Shown<Vector3> _shownLightDir;
    private Shown<float> _shownHalfWidth;
    private Shown<Vector4> _shownColor;
    private Shown<Vector3> _shownEmission;
    private Shown<int> _shownPattern;

    public SurfaceShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _baseColor = RL.GetShaderLocation(Shader, "baseColor");
        _emission = RL.GetShaderLocation(Shader, "emission");
        _pattern = RL.GetShaderLocation(Shader, "pattern");
        _time = RL.GetShaderLocation(Shader, "time");
        _lightDir = RL.GetShaderLocation(Shader, "lightDir");
        _dashLength = RL.GetShaderLocation(Shader, "dashLength");
        _dashSpeed = RL.GetShaderLocation(Shader, "dashSpeed");
        _halfWidth = RL.GetShaderLocation(Shader, "halfWidth");
        _material = RL.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material Material => _material;

    /// <summary>Values shared by every mesh of a frame.</summary>
    public void SetFrame(float time, Vector3 lightDirection, FlowDashes dashes)
    {
        Set(_time, ref _shownTime, time, ShaderUniformDataType.Float);
        Set(_dashLength, ref _shownDashLength, dashes.Length, ShaderUniformDataType.Float);
        Set(_dashSpeed, ref _shownDashSpeed, dashes.Speed, ShaderUniformDataType.Float);
        Set(_lightDir, ref _shownLightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
    }

    /// <summary>Values of one mesh; DrawMesh draws at once, so they apply to that mesh alone.</summary>
    public void SetSurface(Color color, Color emission, SurfacePattern pattern, float halfWidth)
    {
        Set(_halfWidth, ref _shownHalfWidth, halfWidth, ShaderUniformDataType.Float);
        Set(_baseColor, ref _shownColor, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Set(_emission, ref _shownEmission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        int code = pattern switch
        {
            SurfacePattern.FlowingDashes => 1,
            SurfacePattern.Glow or SurfacePattern.GlowBehind => 2,
            _ => 0,
        };
        Set(_pattern, ref _shownPattern, code, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Sets a uniform unless it already holds the value: the program keeps its uniforms, and neighbouring meshes
    /// mostly share their sizes and colours.
    /// </summary>
    private void Set<T>(int location, ref Shown<T> shown, T value, ShaderUniformDataType type) where T : unmanaged, IEquatable<T>
    {
        if (shown.Known && shown.Value.Equals(value)) return;
        shown = new Shown<T>(value, true);
        RL.SetShaderValue(Shader, location, value, type);
    }

    /// <summary>The value a uniform was last given, if it was given one.</summary>
    private readonly record struct Shown<T>(T Value, bool Known);

    public void Dispose()
    {
        // Unloads the shader with it; raylib keeps its shared default texture.
        RL.UnloadMaterial(_material);
    }
}
