using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using LumenIsles.Board;
using LumenIsles.Scenes;
using LumenIsles.Screens;

namespace LumenIsles.Tests.Architecture;

/// <summary>
/// The game's folders stand in one order, each using only those below it, and the engine under them all knows
/// no game type. A component that needs something from a folder above is handed it by its scene builder.
/// </summary>
public sealed class LayerTests
{
    /// <summary>
    /// The order, from the bottom: each entry is a layer of namespaces (folders) that stand side by side and do not
    /// use each other. A namespace inside one listed (LumenIsles.Platform.Raylib) belongs to its layer.
    /// </summary>
    public static readonly string[][] Layers =
    [
        ["LumenIsles.Platform"],
        ["LumenIsles.Core", "LumenIsles.Localization"],
        ["LumenIsles.Levels"],
        ["LumenIsles.Board.Model"],
        ["LumenIsles.Generation"],
        ["LumenIsles.Daily", "LumenIsles.Editor"],
        ["LumenIsles.Persistence"],
        ["LumenIsles.Sound"],
        ["LumenIsles.UI"],
        ["LumenIsles.Board"],
        ["LumenIsles.Cameras"],
        ["LumenIsles.Play"],
        ["LumenIsles.Hints", "LumenIsles.Onboarding"],
        ["LumenIsles.Services"],
        ["LumenIsles.Flow"],
        ["LumenIsles.Screens"],
        ["LumenIsles.Scenes"],
        ["LumenIsles"],
    ];

    private static readonly Lazy<ArchUnitNET.Domain.Architecture> Game = new(() => new ArchLoader()
        .LoadAssemblies(typeof(LumenIsles.Board.Island).Assembly, typeof(LumenIsles.Platform.Engine).Assembly)
        .Build());

    [Fact]
    public void No_folder_uses_one_above_it_or_beside_it()
    {
        var wrong = UpwardDependencies(Game.Value);
        Assert.True(wrong.Count == 0, "uses against the order of the folders:\n" + string.Join("\n", wrong));
    }

    /// <summary>Every use of a type in a layer above the user's, or in another namespace of its own layer, as "user -> used".</summary>
    public static SortedSet<string> UpwardDependencies(ArchUnitNET.Domain.Architecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in architecture.Types)
        {
            if (type.Namespace?.FullName is not { } user || Place(user) is not var (layer, name)) continue;
            foreach (var dependency in type.Dependencies)
            {
                // A generic method's own type parameter is no use of another type.
                if (dependency.Target is GenericParameter) continue;
                if (dependency.Target.Namespace?.FullName is not { } used || Place(used) is not var (targetLayer, targetName)) continue;
                if (targetLayer < layer || targetName == name) continue;
                wrong.Add($"{Outer(type).FullName} -> {Outer(dependency.Target).FullName}");
            }
        }
        return wrong;
    }

    /// <summary>The layer and the listed namespace a namespace belongs to; null for one outside the game and its engine.</summary>
    private static (int Layer, string Name)? Place(string ns)
    {
        (int, string)? best = null;
        int longest = -1;
        for (int layer = 0; layer < Layers.Length; layer++)
        {
            foreach (string name in Layers[layer])
            {
                bool inside = ns == name || ns.StartsWith(name + ".", StringComparison.Ordinal);
                if (!inside || name.Length <= longest) continue;
                longest = name.Length;
                best = (layer, name);
            }
        }
        return best;
    }

    /// <summary>A nested or compiler-made type counts as the type it is written in.</summary>
    private static IType Outer(IType type)
    {
        string full = type.FullName;
        int plus = full.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? type : Game.Value.Types.FirstOrDefault(t => t.FullName == full[..plus]) ?? type;
    }
}
