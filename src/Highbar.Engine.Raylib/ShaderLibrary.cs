/*
 * Loads the renderer's four shader programs from source files and gives typed access to their
 * uniforms. ShaderLibrary reads and compiles them all in its constructor, so a missing or broken
 * shader stops start-up with an exception instead of showing later as wrong drawing. ShaderProgram
 * looks up its uniform locations once, and the Set overloads write to them. For maps a material's
 * shader kind to its program.
 */
using System.Numerics;
using Highbar.Engine.Rendering;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

/// <summary>One GPU program with the uniform locations the renderer sets.</summary>
internal sealed unsafe class ShaderProgram
{
    public ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
        // Instanced draws feed each copy's matrix through this attribute.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        // Draws take their program from the material, so it must point at this shader rather than
        // the default one.
        Material.Shader = shader;
        // Every program looks up the full set of names; those its source does not use come back as
        // -1.
        Textured = Loc("uTextured");
        Mode = Loc("uMode");
        Color = Loc("uColor");
        MColor = Loc("uMColor");
        ForwardFogColor = Loc("uForwardFogColor");
        DepthFogColor = Loc("uDepthFogColor");
        DepthFog = Loc("uDepthFog");
        FresColor = Loc("uFresColor");
        Color1 = Loc("uColor1");
        Color2 = Loc("uColor2");
        Color3 = Loc("uColor3");
        LightDir = Loc("uLightDir");
        LightColor = Loc("uLightColor");
        Ambient = Loc("uAmbient");
        ViewPos = Loc("uViewPos");
        FogColor = Loc("uFogColor");
        Fog = Loc("uFog");
        Time = Loc("uTime");
        Wave = Loc("uWave");
        Screen = Loc("uScreen");
        Right = Loc("uRight");
        Up = Loc("uUp");
        Forward = Loc("uForward");
        Lens = Loc("uLens");
    }

    public string Name { get; }
    public Shader Shader { get; }
    /// <summary>
    /// A field because Material is a struct: a property would hand out a copy, and its Shader could
    /// not be assigned in place.
    /// </summary>
    public Raylib_cs.Material Material;

    public readonly int Textured, Mode, Color, MColor, ForwardFogColor, DepthFogColor, DepthFog, FresColor;
    public readonly int Color1, Color2, Color3, LightDir, LightColor, Ambient, ViewPos, FogColor, Fog, Time, Wave;
    public readonly int Screen, Right, Up, Forward, Lens;

    public bool IsValid => Shader.Id != 0;

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Writes are skipped for a location of -1, so callers can set a uniform without asking whether
    /// this program has it. The other overloads follow the same rule.
    /// </summary>
    public void Set(int loc, float v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Sent as four floats, so the shader must declare the uniform as a vec4.
    /// </summary>
    public void Set(int loc, Core.Color c)
    {
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, loc, c.ToVector4(), ShaderUniformDataType.Vec4);
    }

    public void Unload()
    {
        if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}

/// <summary>The programs behind each <see cref="ShaderKind"/>, read from the content's shader folder.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    public ShaderLibrary(string folder)
    {
        string instanced = Read(folder, "instanced.vs");
        Lit = Load("lit", instanced, Read(folder, "lit.fs"));
        Sprite = Load("sprite", instanced, Read(folder, "sprite.fs"));
        Water = Load("water", Read(folder, "water.vs"), Read(folder, "water.fs"));
        // With no vertex source Raylib supplies its default vertex shader.
        Sky = Load("sky", null, Read(folder, "sky.fs"));
    }

    public ShaderProgram Lit { get; }
    public ShaderProgram Sprite { get; }
    public ShaderProgram Water { get; }
    public ShaderProgram Sky { get; }

    /// <summary>
    /// Kinds not listed, such as Background and Unlit, share the lit program, and the renderer
    /// tells them apart through uMode.
    /// </summary>
    public ShaderProgram For(ShaderKind kind) => kind switch
    {
        ShaderKind.Sprite => Sprite,
        ShaderKind.Water => Water,
        ShaderKind.Sky => Sky,
        _ => Lit,
    };

    private static string Read(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"shader source not found: {path}", path);
        return File.ReadAllText(path);
    }

    private static ShaderProgram Load(string name, string? vs, string fs)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vs, fs);
        // Raylib falls back to its default shader when compiling fails, and that one counts as
        // valid, so its id is checked as well.
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' failed to compile or link (see the log above)");
        return new ShaderProgram(name, shader);
    }

    /// <summary>
    /// Needs the GL context, so it must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        Lit.Unload();
        Sprite.Unload();
        Water.Unload();
        Sky.Unload();
    }
}
