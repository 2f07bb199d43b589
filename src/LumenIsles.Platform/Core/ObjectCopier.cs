using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace LumenIsles.Platform;

/// <summary>
/// Full copies of object trees. A copy is configuration, not state: every component is constructed afresh and
/// given its source's configured fields (public fields, and others marked <see cref="ConfiguredAttribute"/>);
/// the rest keep their construction defaults. References to objects, transforms and components inside the copied tree point
/// to their copies; references outside stay. Lists, arrays and plain records are copied member by member.
/// </summary>
/// <remarks>
/// The reflection here needs the fields and constructors of whatever it copies. The game's project keeps them in
/// a native publish: it roots the game's and the engine's assemblies whole and keeps List&lt;T&gt;'s constructor.
/// </remarks>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's published build roots every type the copier reflects on.")]
[UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The game's published build roots every type the copier reflects on.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's published build roots every type the copier reflects on.")]
public static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly Dictionary<Type, FieldInfo[]> ConfiguredCache = [];
    private static readonly Dictionary<Type, Assembly> AssemblyCache = [];

    /// <summary>Copies <paramref name="source"/> and everything below it under <paramref name="parent"/>, keeping its local pose.</summary>
    public static GameObject Instantiate(GameObject source, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var map = new Copies();
        var pending = new List<(Component From, Component To)>();
        // Build the copied tree inactive so that no creation step runs before every reference is remapped.
        var copy = CopyTree(source, parent, map, pending);
        foreach (var (from, to) in pending) CopyFields(from, to, map);
        foreach (var (_, to) in pending) copy.Engine.Lifecycle.Register(to);
        copy.SetActiveAfterCopy(source.ActiveSelf);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Copies map,
        List<(Component, Component)> pending)
    {
        var copy = new GameObject(source.Name, parent, source.Transform is RectTransform) { Tag = source.Tag };
        copy.SetActiveSilently(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var st = source.Transform;
        var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        if (st is RectTransform sr && ct is RectTransform cr)
        {
            cr.AnchorMin = sr.AnchorMin;
            cr.AnchorMax = sr.AnchorMax;
            cr.Pivot = sr.Pivot;
            cr.SizeDelta = sr.SizeDelta;
            cr.AnchoredPosition = sr.AnchoredPosition;
        }
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.Enabled = c.Enabled;
            copy.AttachCopied(cc);
            map[c] = cc;
            map.Programs.Add(AssemblyOf(c.GetType()));
            pending.Add((c, cc));
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).GameObject;
            var childCopy = CopyTree(child, ct, map, pending);
            childCopy.SetActiveSilently(child.ActiveSelf);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Copies map)
    {
        foreach (var f in ConfiguredFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static object? CopyValue(object? value, Copies map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string or Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstanceFromArrayType(type, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (IsPlainRecord(type, map))
        {
            if (type.IsValueType && !HasReferences(type, map)) return value;
            if (!type.IsValueType && map.TryGetValue(value, out var done)) return done;
            // A boxed struct is already a copy; a class (positional records too) is cloned, then its fields remapped.
            var copy = type.IsValueType ? value : Clone(value);
            if (!type.IsValueType) map[value] = copy;
            foreach (var f in AllFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        // Assets (meshes, materials, clips, textures) and anything else are shared, not copied.
        return value;
    }

    private static readonly Func<object, object> Clone = typeof(object)
        .GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    /// <summary>
    /// A plain data record: a struct of the engine or of the program whose components are copied (the assemblies
    /// that define them), or a class of that program; the engine's own classes are assets and services, shared.
    /// </summary>
    private static bool IsPlainRecord(Type type, Copies map) =>
        AssemblyOf(type) is var assembly && assembly == EngineAssembly ? type.IsValueType : map.Programs.Contains(assembly);

    private static bool HasReferences(Type type, Copies map)
    {
        foreach (var f in AllFields(type))
        {
            var field = f.FieldType;
            var assembly = AssemblyOf(field);
            bool record = assembly == EngineAssembly || map.Programs.Contains(assembly);
            if (!field.IsValueType || (record && HasReferences(field, map))) return true;
        }
        return false;
    }

    private static readonly Assembly EngineAssembly = typeof(ObjectCopier).Assembly;

    /// <summary>
    /// A type's assembly. Natively compiled, asking a type for its assembly builds the assembly's name afresh (some
    /// 2 KB), and a copy asks for every field and list item it looks at: a level button's copy made 100 KB of garbage.
    /// </summary>
    private static Assembly AssemblyOf(Type type) => Kept(AssemblyCache, type, static t => t.Assembly);

    private static FieldInfo[] AllFields(Type type) =>
        Kept(FieldCache, type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));

    /// <summary>The fields a copy takes over: public ones and those marked configured, up the class chain to Component.</summary>
    private static FieldInfo[] ConfiguredFields(Type type) => Kept(ConfiguredCache, type, static componentType =>
    {
        var fields = new List<FieldInfo>();
        for (var t = componentType; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(ConfiguredAttribute), inherit: false)) fields.Add(f);
            }
        }
        return [.. fields];
    });

    /// <summary>What is known of a type, worked out once: a menu copies the same button dozens of times.</summary>
    private static T Kept<T>(Dictionary<Type, T> cache, Type type, Func<Type, T> find)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var known)) cache[type] = known = find(type);
            return known;
        }
    }

    /// <summary>The copies made so far by original, and the assemblies of the components being copied.</summary>
    private sealed class Copies() : Dictionary<object, object>(ReferenceEqualityComparer.Instance)
    {
        public HashSet<Assembly> Programs { get; } = [];
    }
}
