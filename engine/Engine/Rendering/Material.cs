using System.Collections.Concurrent;
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, named float properties and texture offsets. Materials are shared by reference
/// between renderers; a renderer's <see cref="Renderer.Material"/> makes its own copy on first use. Property names
/// map to ids once (<see cref="PropertyToId"/>) so per-frame writes look nothing up by name.
/// </summary>
public sealed class Material : EngineObject, IColorTarget
{
    /// <summary>The texture property whose offset scrolls the surface pattern.</summary>
    public const string MainTexture = "_MainTex";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];
    private static readonly object NamesGate = new();

    private Color color = Color.White;
    private Color secondaryColor = Color.Black;
    private int[] floatIds = [];
    private float[] floatValues = [];
    private int floatCount;
    private int[] offsetIds = [];
    private Vector2[] offsetValues = [];
    private int offsetCount;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => this.color = color;

    /// <summary>A copy of <paramref name="source"/> (colour, properties, offsets and flags).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        color = source.color;
        secondaryColor = source.secondaryColor;
        Lit = source.Lit;
        RenderQueue = source.RenderQueue;
        floatIds = (int[])source.floatIds.Clone();
        floatValues = (float[])source.floatValues.Clone();
        floatCount = source.floatCount;
        offsetIds = (int[])source.offsetIds.Clone();
        offsetValues = (Vector2[])source.offsetValues.Clone();
        offsetCount = source.offsetCount;
    }

    /// <summary>The main colour; an alpha below 1 draws the surface see-through.</summary>
    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; Version++; } }
    }

    /// <summary>The colour the "_Blend" property mixes towards (0 = <see cref="Color"/>, 1 = this one).</summary>
    public Color SecondaryColor
    {
        get => secondaryColor;
        set { if (secondaryColor != value) { secondaryColor = value; Version++; } }
    }

    /// <summary>Lit by the scene's lights (true) or drawn in its flat colour.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Higher queues draw later; transparent surfaces draw after opaque ones whatever their queue.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Increments on every change (colour, property, offset).</summary>
    public int Version { get; private set; }

    public bool IsTransparent => color.A < 0.999f || GetFloat(KnownProperties.GradientOpacity, 1f) < 0.999f;

    public int FloatCount => floatCount;

    /// <summary>The id of a property name; the same name always gives the same id within the process.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out var id)) return id;
        lock (NamesGate)
        {
            if (Ids.TryGetValue(name, out id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property id, or null for an id never handed out.</summary>
    public static string? PropertyName(int id)
    {
        lock (NamesGate) return (uint)id < (uint)Names.Count ? Names[id] : null;
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        for (var i = 0; i < floatCount; i++)
        {
            if (floatIds[i] != id) continue;
            if (floatValues[i] != value) { floatValues[i] = value; Version++; }
            return;
        }
        if (floatCount == floatIds.Length)
        {
            Array.Resize(ref floatIds, Math.Max(4, floatCount * 2));
            Array.Resize(ref floatValues, floatIds.Length);
        }
        floatIds[floatCount] = id;
        floatValues[floatCount] = value;
        floatCount++;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => GetFloat(PropertyToId(name), fallback);

    public float GetFloat(int id, float fallback = 0f)
    {
        for (var i = 0; i < floatCount; i++) if (floatIds[i] == id) return floatValues[i];
        return fallback;
    }

    public bool HasFloat(int id)
    {
        for (var i = 0; i < floatCount; i++) if (floatIds[i] == id) return true;
        return false;
    }

    public bool HasFloat(string name) => HasFloat(PropertyToId(name));

    /// <summary>The id and value of the float at <paramref name="index"/> (0 … <see cref="FloatCount"/> − 1), for backends.</summary>
    public (int Id, float Value) GetFloatAt(int index)
    {
        if ((uint)index >= (uint)floatCount) throw new ArgumentOutOfRangeException(nameof(index));
        return (floatIds[index], floatValues[index]);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(KnownProperties.MainTexture);
        set => SetTextureOffset(KnownProperties.MainTexture, value);
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(PropertyToId(name), offset);

    public void SetTextureOffset(int id, Vector2 offset)
    {
        for (var i = 0; i < offsetCount; i++)
        {
            if (offsetIds[i] != id) continue;
            if (offsetValues[i] != offset) { offsetValues[i] = offset; Version++; }
            return;
        }
        if (offsetCount == offsetIds.Length)
        {
            Array.Resize(ref offsetIds, Math.Max(2, offsetCount * 2));
            Array.Resize(ref offsetValues, offsetIds.Length);
        }
        offsetIds[offsetCount] = id;
        offsetValues[offsetCount] = offset;
        offsetCount++;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(PropertyToId(name));

    public Vector2 GetTextureOffset(int id)
    {
        for (var i = 0; i < offsetCount; i++) if (offsetIds[i] == id) return offsetValues[i];
        return Vector2.Zero;
    }
}
