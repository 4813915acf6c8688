namespace Engine.Rendering;

/// <summary>
/// Ids of the material properties the built-in surface shader understands: "_Blend" mixes the colour towards the
/// secondary colour, "_Gradient_Opacity" fades the surface, "_Emission" adds light of its own, "_Pattern" shows a
/// stripe pattern scrolled by the "_MainTex" offset, "_ShineOffset" moves a bright band up the surface.
/// </summary>
public static class KnownProperties
{
    public static readonly int Blend = Material.PropertyToId("_Blend");
    public static readonly int GradientOpacity = Material.PropertyToId("_Gradient_Opacity");
    public static readonly int Emission = Material.PropertyToId("_Emission");
    public static readonly int Pattern = Material.PropertyToId("_Pattern");
    public static readonly int ShineOffset = Material.PropertyToId("_ShineOffset");
    public static readonly int MainTexture = Material.PropertyToId(Material.MainTexture);
}
