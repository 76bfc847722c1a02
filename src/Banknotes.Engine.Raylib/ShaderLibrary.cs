/*
 * Compiles registered fragment shaders when they are first asked for and keeps them by name, so
 * later frames reuse the same program. Begin finds the shader through Get, makes it current and
 * stores it in _current; SetFloat and End work on that entry and do nothing while it is null. A
 * draw therefore goes Begin, SetFloat, the draw calls, End. Loading, drawing and unloading go
 * through raylib, so its window must be open for them.
 */
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Named GLSL 330 fragment shaders over raylib's default vertex stage, compiled on first use. Float
/// parameters are set by uniform name; "time" (seconds since start) is set on every shader that has it.
/// A shader that fails to compile is logged once and drawing goes on without it.
/// </summary>
public sealed unsafe class ShaderLibrary : IDisposable
{
    /// <summary>
    /// The strength is set with SetFloat under "_Hologram_Value_1"; the shader clamps it to 0..1,
    /// and at 0 both the wobble and the mix vanish, leaving the texture's own colours.
    /// </summary>
    public const string HologramName = "hologram";

    /// <summary>The hologram effect of the scene view: colour split, wobble and scan lines by strength.</summary>
    public const string HologramSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Hologram_Value_1;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            float k = clamp(_Hologram_Value_1, 0.0, 1.0);
            vec2 uv = fragTexCoord;
            float wobble = sin(uv.y * 90.0 + time * 7.0) * 0.006 * k;
            vec4 base = texture(texture0, uv + vec2(wobble, 0.0));
            float r = texture(texture0, uv + vec2(0.012 * k + wobble, 0.0)).r;
            float b = texture(texture0, uv - vec2(0.012 * k - wobble, 0.0)).b;
            vec3 split = vec3(r, base.g, b);
            // Scan lines averaged over the pixel (a box filter of the sine), so a picture shown small
            // greys them out instead of folding them into coarse stripes.
            float phase = uv.y * 700.0 - time * 12.0;
            float span = max(fwidth(phase), 1e-4);
            float scan = 0.8 + 0.2 * sin(phase) * sin(span * 0.5) / (span * 0.5);
            vec3 holo = split * vec3(0.65, 1.05, 1.2) * scan + vec3(0.0, 0.1, 0.14);
            finalColor = vec4(mix(base.rgb, holo, k), base.a) * colDiffuse * fragColor;
        }
        """;

    private readonly ILogger _logger;
    private readonly Dictionary<string, string> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _compiled = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public ShaderLibrary(ILogger logger)
    {
        _logger = logger;
        Register(HologramName, HologramSource);
    }

    /// <summary>
    /// Replaces only the source text. A shader already compiled under the name stays in use and a
    /// name in _failed stays there, so register before the first Begin.
    /// </summary>
    public void Register(string name, string fragmentSource) => _sources[name] = fragmentSource;

    public bool IsKnown(string name) => _sources.ContainsKey(name);

    /// <summary>Makes the shader current for what is drawn until <see cref="End"/>. False when it cannot be used.</summary>
    public bool Begin(string name, float timeSeconds)
    {
        var entry = Get(name);
        if (entry is null)
            return false;
        Rl.BeginShaderMode(entry.Shader);
        // raylib gives location -1 for a uniform the linked program does not have, which includes
        // one the driver dropped as unused.
        if (entry.TimeLocation >= 0)
            Rl.SetShaderValue(entry.Shader, entry.TimeLocation, &timeSeconds, ShaderUniformDataType.Float);
        _current = entry;
        return true;
    }

    public void SetFloat(string uniform, float value)
    {
        if (_current is null)
            return;
        var location = _current.Location(uniform);
        if (location >= 0)
            Rl.SetShaderValue(_current.Shader, location, &value, ShaderUniformDataType.Float);
    }

    public void End()
    {
        if (_current is null)
            return;
        Rl.EndShaderMode();
        _current = null;
    }

    private Entry? _current;

    private Entry? Get(string name)
    {
        if (_compiled.TryGetValue(name, out var entry))
            return entry;
        // Names whose compile failed also come through here, but Add returns true only for a new
        // name, so they return null without a second warning.
        if (_failed.Contains(name) || !_sources.TryGetValue(name, out var source))
        {
            if (_failed.Add(name))
                _logger.LogWarning("Shader {Name} is not registered; drawing without it", name);
            return null;
        }
        // raylib reads the source as a C string, so the bytes must end in a zero.
        var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        Shader shader;
        // The null vertex source selects raylib's default vertex stage. The array is pinned only
        // for this call.
        fixed (byte* fs = bytes)
            shader = Rl.LoadShaderFromMemory(null, (sbyte*)fs);
        // When compiling or linking fails, raylib can hand back its default shader, which passes
        // as valid; comparing the id catches that case.
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed.Add(name);
            _logger.LogWarning("Shader {Name} failed to compile; drawing without it", name);
            return null;
        }
        entry = new Entry(shader);
        _compiled[name] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _compiled.Values)
            Rl.UnloadShader(entry.Shader);
        _compiled.Clear();
    }

    private sealed class Entry(Shader shader)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        public Shader Shader { get; } = shader;
        public int TimeLocation { get; } = Rl.GetShaderLocation(shader, "time");

        public int Location(string uniform)
        {
            if (!_locations.TryGetValue(uniform, out var location))
            {
                location = Rl.GetShaderLocation(Shader, uniform);
                // A missing uniform is cached as -1 too, so raylib is asked once per name and
                // shader.
                _locations[uniform] = location;
            }
            return location;
        }
    }
}
