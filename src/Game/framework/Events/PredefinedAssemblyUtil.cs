using System.Reflection;

namespace Zenfold;

/// <summary>Finds the program's own types that implement an interface, by scanning its script modules.</summary>
public static class PredefinedAssemblyUtil
{
    /// <summary>The kinds of script module the scan recognises.</summary>
    public enum AssemblyType
    {
        MainScripts = 0,
        EditorScripts = 1,
        EditorFirstPassScripts = 2,
        FirstPassScripts = 3,
    }

    /// <summary>The module kind of an assembly name, or null for any other module.</summary>
    public static AssemblyType? GetAssemblyType(string assemblyName) => assemblyName switch
    {
        "Curbside.Game" => AssemblyType.MainScripts,
        "Curbside.Game.Editor" => AssemblyType.EditorScripts,
        "Curbside.Game.Editor.FirstPass" => AssemblyType.EditorFirstPassScripts,
        "Curbside.Sdk" => AssemblyType.FirstPassScripts,
        _ => null,
    };

    /// <summary>Types of the main module, then of the first-pass module, assignable to <paramref name="interfaceType"/>.</summary>
    public static List<Type> GetTypes(Type interfaceType)
    {
        var modules = new Dictionary<AssemblyType, Type[]>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var kind = GetAssemblyType(assembly.GetName().Name ?? "");
            if (kind is null || modules.ContainsKey(kind.Value)) continue;
            modules[kind.Value] = TypesOf(assembly);
        }
        // The game module is always part of the program, also before anything else touched it.
        if (!modules.ContainsKey(AssemblyType.MainScripts)) modules[AssemblyType.MainScripts] = TypesOf(typeof(IEvent).Assembly);

        var types = new List<Type>();
        Add(modules, AssemblyType.MainScripts, interfaceType, types);
        Add(modules, AssemblyType.FirstPassScripts, interfaceType, types);
        return types;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null).ToArray()!; }
    }

    private static void Add(Dictionary<AssemblyType, Type[]> modules, AssemblyType kind, Type interfaceType, List<Type> into)
    {
        if (!modules.TryGetValue(kind, out var types)) return;
        foreach (var type in types)
            if (type != interfaceType && interfaceType.IsAssignableFrom(type)) into.Add(type);
    }
}
