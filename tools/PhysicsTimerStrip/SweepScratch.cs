using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace PhysicsTimerStrip;

/// <summary>
/// The library's time-of-impact pass builds two distance proxies for every pair of shapes it
/// sweeps, every step a swept body is awake near anything, and each proxy copies its shape's
/// outline into a new array; the pass also makes a new two-body array for each impact. The shape
/// overlap test does the same for every sensor pair. Those proxies are used at once and dropped,
/// so each of the four places that makes one gets arrays of its own, kept per thread and per
/// length: the proxy fills every element before it is used, so the numbers are the same. Proxies
/// made anywhere else still get new arrays.
/// </summary>
public static class SweepScratch
{
    private const string Proxy = "nkast.Aether.Physics2D.Collision.DistanceProxy";
    private const string Vector2 = "nkast.Aether.Physics2D.Common.Vector2";
    private const string Body = "nkast.Aether.Physics2D.Dynamics.Body";
    private const string World = "nkast.Aether.Physics2D.Dynamics.World";
    private const string Collision = "nkast.Aether.Physics2D.Collision.Collision";

    /// <summary>Outlines longer than this (the library's polygons have at most 8 corners) get new arrays.</summary>
    public const int LongestKept = 16;

    /// <summary>The outline arrays the proxy constructor makes: one per kind of shape, and an empty one.</summary>
    public const int OutlineArrays = 5;

    /// <summary>The places that build proxies to use at once: time of impact A and B, overlap A and B.</summary>
    public static readonly IReadOnlyList<(string Type, string Method, int Proxies)> ProxySites =
    [
        (World, "SolveTOI", 2),
        (Collision, "TestOverlap", 2),
    ];

    public const string OutlineMethod = "SweepScratchOutline";
    public const string PairMethod = "SweepScratchPair";

    /// <summary>Rewrites the module, or throws <see cref="StripRefusedException"/> if it is not laid out as expected (checked before anything changes).</summary>
    public static void Apply(ModuleDefinition module)
    {
        var proxy = Type(module, Proxy);
        var world = Type(module, World);
        var ctor = proxy.Methods.SingleOrDefault(m => m.IsConstructor && !m.IsStatic && m.Parameters.Count == 2)
                   ?? throw new StripRefusedException($"{Proxy} has no constructor from a shape and an index");
        var outlines = ctor.Body.Instructions.Where(i => i.OpCode == OpCodes.Newarr && Is(i.Operand, Vector2)).ToList();
        if (outlines.Count != OutlineArrays)
            throw new StripRefusedException($"{Proxy}'s constructor makes {outlines.Count} outline arrays, not {OutlineArrays}; update SweepScratch.cs");

        var sites = new List<(MethodDefinition Method, List<Instruction> Calls)>();
        foreach (var (typeName, methodName, count) in ProxySites)
        {
            var method = Type(module, typeName).Methods.SingleOrDefault(m => m.Name == methodName)
                         ?? throw new StripRefusedException($"{typeName}.{methodName} is not there; update SweepScratch.cs");
            var calls = method.Body.Instructions.Where(i => i.OpCode == OpCodes.Newobj && i.Operand is MethodReference r && r.Resolve() == ctor).ToList();
            if (calls.Count != count)
                throw new StripRefusedException($"{typeName}.{methodName} builds {calls.Count} distance proxies, not {count}; update SweepScratch.cs");
            sites.Add((method, calls));
        }
        var solve = sites[0].Method;
        var pairs = solve.Body.Instructions.Where(i => i.OpCode == OpCodes.Newarr && Is(i.Operand, Body)).ToList();
        if (pairs.Count != 1 || pairs[0].Previous.OpCode != OpCodes.Ldc_I4_2)
            throw new StripRefusedException($"{World}.SolveTOI does not make exactly one pair of bodies; update SweepScratch.cs");

        var site = ThreadStaticField(module, proxy, "_sweepScratchSite", module.TypeSystem.Int32);
        var vector2 = (TypeReference)outlines[0].Operand;
        int slots = sites.Sum(s => s.Calls.Count);
        var kept = ThreadStaticField(module, proxy, "_sweepScratchOutlines", new ArrayType(new ArrayType(vector2)));
        var outline = OutlineFor(module, proxy, site, kept, vector2);
        foreach (var array in outlines)
        {
            array.OpCode = OpCodes.Call;
            array.Operand = outline;
        }

        int number = 0;
        foreach (var (method, calls) in sites)
        {
            method.Body.SimplifyMacros();
            var il = method.Body.GetILProcessor();
            foreach (var call in calls)
            {
                // The arguments are on the stack: say which place asks, build, and say nobody asks.
                il.InsertBefore(call, il.Create(OpCodes.Ldc_I4, ++number));
                il.InsertBefore(call, il.Create(OpCodes.Stsfld, site));
                il.InsertAfter(call, il.Create(OpCodes.Stsfld, site));
                il.InsertAfter(call, il.Create(OpCodes.Ldc_I4_0));
            }
            method.Body.OptimizeMacros();
        }
        if (number != slots) throw new InvalidOperationException("proxy places miscounted");

        var bodyArray = (TypeReference)pairs[0].Operand;
        var pair = PairFor(module, world, ThreadStaticField(module, world, "_sweepScratchPair", new ArrayType(bodyArray)), bodyArray);
        pairs[0].OpCode = OpCodes.Call;
        pairs[0].Operand = pair;
    }

    /// <summary>
    /// Vector2[] SweepScratchOutline(int length): a new array unless one of the known places asks
    /// (site 1..n) for at most <see cref="LongestKept"/> points; then that place's kept array of the length.
    /// </summary>
    private static MethodDefinition OutlineFor(ModuleDefinition module, TypeDefinition proxy, FieldDefinition site, FieldDefinition kept, TypeReference vector2)
    {
        var arrayType = new ArrayType(vector2);
        var method = new MethodDefinition(OutlineMethod, MethodAttributes.Private | MethodAttributes.Static | MethodAttributes.HideBySig, arrayType);
        method.Parameters.Add(new ParameterDefinition("length", ParameterAttributes.None, module.TypeSystem.Int32));
        var body = method.Body;
        body.InitLocals = true;
        var all = new VariableDefinition(new ArrayType(arrayType));
        var index = new VariableDefinition(module.TypeSystem.Int32);
        var found = new VariableDefinition(arrayType);
        body.Variables.Add(all);
        body.Variables.Add(index);
        body.Variables.Add(found);
        var il = body.GetILProcessor();
        var fresh = il.Create(OpCodes.Ldarg_0);
        var haveAll = il.Create(OpCodes.Ldsfld, site);
        var done = il.Create(OpCodes.Ldloc, found);
        int perSite = LongestKept + 1;

        // if (site == 0 || (uint)length > LongestKept) return new Vector2[length];
        il.Emit(OpCodes.Ldsfld, site);
        il.Emit(OpCodes.Brfalse, fresh);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4, LongestKept);
        il.Emit(OpCodes.Bgt_Un, fresh);
        // all = kept ??= new Vector2[4 * perSite][];
        il.Emit(OpCodes.Ldsfld, kept);
        il.Emit(OpCodes.Stloc, all);
        il.Emit(OpCodes.Ldloc, all);
        il.Emit(OpCodes.Brtrue, haveAll);
        il.Emit(OpCodes.Ldc_I4, ProxySites.Sum(s => s.Proxies) * perSite);
        il.Emit(OpCodes.Newarr, arrayType);
        il.Emit(OpCodes.Stloc, all);
        il.Emit(OpCodes.Ldloc, all);
        il.Emit(OpCodes.Stsfld, kept);
        // index = (site - 1) * perSite + length;
        il.Append(haveAll);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Sub);
        il.Emit(OpCodes.Ldc_I4, perSite);
        il.Emit(OpCodes.Mul);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stloc, index);
        // found = all[index] ??= new Vector2[length]; return found;
        il.Emit(OpCodes.Ldloc, all);
        il.Emit(OpCodes.Ldloc, index);
        il.Emit(OpCodes.Ldelem_Ref);
        il.Emit(OpCodes.Stloc, found);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Brtrue, done);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newarr, vector2);
        il.Emit(OpCodes.Stloc, found);
        il.Emit(OpCodes.Ldloc, all);
        il.Emit(OpCodes.Ldloc, index);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Stelem_Ref);
        il.Append(done);
        il.Emit(OpCodes.Ret);
        il.Append(fresh);
        il.Emit(OpCodes.Newarr, vector2);
        il.Emit(OpCodes.Ret);
        body.OptimizeMacros();
        proxy.Methods.Add(method);
        return method;
    }

    /// <summary>Body[] SweepScratchPair(int length): this thread's kept array of that length.</summary>
    private static MethodDefinition PairFor(ModuleDefinition module, TypeDefinition world, FieldDefinition kept, TypeReference body)
    {
        var arrayType = new ArrayType(body);
        var method = new MethodDefinition(PairMethod, MethodAttributes.Private | MethodAttributes.Static | MethodAttributes.HideBySig, arrayType);
        method.Parameters.Add(new ParameterDefinition("length", ParameterAttributes.None, module.TypeSystem.Int32));
        method.Body.InitLocals = true;
        var found = new VariableDefinition(arrayType);
        method.Body.Variables.Add(found);
        var il = method.Body.GetILProcessor();
        var make = il.Create(OpCodes.Ldarg_0);
        // found = kept; if (found != null && found.Length == length) return found;
        il.Emit(OpCodes.Ldsfld, kept);
        il.Emit(OpCodes.Stloc, found);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Brfalse, make);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Bne_Un, make);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Ret);
        // kept = found = new Body[length]; return found;
        il.Append(make);
        il.Emit(OpCodes.Newarr, body);
        il.Emit(OpCodes.Stloc, found);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Stsfld, kept);
        il.Emit(OpCodes.Ldloc, found);
        il.Emit(OpCodes.Ret);
        method.Body.OptimizeMacros();
        world.Methods.Add(method);
        return method;
    }

    private static FieldDefinition ThreadStaticField(ModuleDefinition module, TypeDefinition owner, string name, TypeReference type)
    {
        // Internal: the places that ask are in other types of the library.
        var field = new FieldDefinition(name, FieldAttributes.Assembly | FieldAttributes.Static, type);
        // From the library's own core reference, so the rewritten library references nothing new.
        var attribute = new TypeReference("System", "ThreadStaticAttribute", module, module.TypeSystem.CoreLibrary);
        var ctor = new MethodReference(".ctor", module.TypeSystem.Void, attribute) { HasThis = true };
        field.CustomAttributes.Add(new CustomAttribute(ctor));
        owner.Fields.Add(field);
        return field;
    }

    private static TypeDefinition Type(ModuleDefinition module, string name) =>
        module.GetType(name) ?? throw new StripRefusedException($"{name} is not in the library; update SweepScratch.cs");

    private static bool Is(object operand, string typeName) => operand is TypeReference t && t.FullName == typeName;
}
