namespace Banknotes.Engine.Rendering;

/// <summary>A shader by name with float parameters; the host compiles the shader and sets the uniforms.</summary>
public sealed class Material
{
    private readonly List<string> _names = new();
    private readonly List<float> _values = new();

    public Material(string shaderName) => ShaderName = shaderName;

    public string ShaderName { get; }
    public int ParameterCount => _names.Count;
    public string GetParameterName(int index) => _names[index];
    public float GetParameterValue(int index) => _values[index];
    /// <summary>Grows on every change, so a host can skip uploading unchanged uniforms.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        int i = _names.IndexOf(name);
        if (i < 0) { _names.Add(name); _values.Add(value); }
        else _values[i] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        int i = _names.IndexOf(name);
        return i < 0 ? 0f : _values[i];
    }

    public bool HasFloat(string name) => _names.IndexOf(name) >= 0;

    public Material Clone()
    {
        var m = new Material(ShaderName);
        for (int i = 0; i < _names.Count; i++) m.SetFloat(_names[i], _values[i]);
        return m;
    }
}
