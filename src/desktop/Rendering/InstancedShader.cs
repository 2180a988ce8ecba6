using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A loaded instancing shader with the raylib material that carries it to <c>DrawMeshInstanced</c>, and the
/// uniforms it understands (missing ones are skipped).
/// </summary>
public sealed unsafe class InstancedShader : IDisposable
{
    private readonly Dictionary<string, int> _locations = [];
    private Raylib_cs.Material _material;
    private bool _disposed;

    private InstancedShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The instancing shader did not compile on this OpenGL driver; see raylib's log above.");
        }

        // DrawMeshInstanced binds the per-instance matrices at the model-matrix location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, ShaderSources.InstanceAttribute);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    /// <summary>The compiled raylib shader.</summary>
    public Shader Shader { get; }

    /// <summary>The material that carries <see cref="Shader"/> to the instanced draw.</summary>
    public Raylib_cs.Material Material => _material;

    /// <summary>The lit shader (also unlit and two-sided through its uniforms).</summary>
    public static InstancedShader LoadLit() => new(ShaderSources.LitVertex, ShaderSources.LitFragment);

    /// <summary>The soft round blob-shadow shader.</summary>
    public static InstancedShader LoadShadow() => new(ShaderSources.LitVertex, ShaderSources.ShadowFragment);

    /// <summary>The vertical-gradient sky shader.</summary>
    public static InstancedShader LoadSky() => new(ShaderSources.SkyVertex, ShaderSources.SkyFragment);

    /// <summary>Sets a float uniform; a name the shader does not have is skipped.</summary>
    public void Set(string name, float value)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets a two-component uniform; a name the shader does not have is skipped.</summary>
    public void Set(string name, Vector2 value)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Sets a three-component uniform; a name the shader does not have is skipped.</summary>
    public void Set(string name, Vector3 value)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Sets a colour uniform as red, green and blue (alpha is dropped); a name the shader does not have is skipped.</summary>
    public void Set(string name, Engine.Color value) => Set(name, new Vector3(value.R, value.G, value.B));

    /// <summary>Draws <paramref name="count"/> instances of a mesh in one call.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4[] instances, int count)
    {
        fixed (Matrix4x4* p = instances)
        {
            Raylib.DrawMeshInstanced(mesh, _material, p, count);
        }
    }

    /// <summary>Unloads the material and its shader; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Unloading the material frees its maps and, not being raylib's default, its shader.
        Raylib.UnloadMaterial(_material);
    }

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }

        return loc;
    }
}
