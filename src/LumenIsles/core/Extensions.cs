using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using LumenIsles.Platform;

namespace LumenIsles.Core;

/// <summary>Small helpers on engine and collection types.</summary>
public static class Extensions
{
    private static readonly JsonSerializerOptions CopyOptions = new() { IncludeFields = true };

    /// <summary>
    /// Every T below <paramref name="parent"/> in depth-first pre-order (an object's own T before its children's).
    /// <paramref name="includingInactive"/> filters only the direct children, by their own active flag;
    /// deeper levels are always collected.
    /// </summary>
    public static List<T> GetAllChildrenWithComponent<T>(this Transform parent, bool includingInactive) where T : class
    {
        ArgumentNullException.ThrowIfNull(parent);
        var result = new List<T>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!includingInactive && !child.GameObject.ActiveSelf) continue;
            if (child.GameObject.GetComponent<T>() is { } own) result.Add(own);
            result.AddRange(child.GetAllChildrenWithComponent<T>(true));
        }
        return result;
    }

    /// <summary>Reorders the list in place, every order equally likely, drawing from the engine's shared random source.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = Engine.Current.Random;
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Makes every new particle start with one constant colour.</summary>
    public static void ChangeParticleSystemColor(this ParticleSystem particleSystem, Color color)
    {
        ArgumentNullException.ThrowIfNull(particleSystem);
        particleSystem.StartColor = color;
    }

    /// <summary>
    /// A copy that shares nothing with <paramref name="item"/>, made by a JSON round trip of its public data
    /// (fields and properties). Whatever cannot be written or read back fails with the serialiser's own error.
    /// It reads the type by reflection, so the game itself, published as native code, never calls it.
    /// </summary>
    [RequiresUnreferencedCode("A JSON round trip of any type reads its members by reflection.")]
    [RequiresDynamicCode("A JSON round trip of any type reads its members by reflection.")]
    public static T? DeepCopy<T>(this T item)
    {
        Type type = item?.GetType() ?? typeof(T);
        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, item, type, CopyOptions);
        stream.Position = 0;
        object? result = JsonSerializer.Deserialize(stream, type, CopyOptions);
        if (result is null) return default;
        return (T)result;
    }
}
