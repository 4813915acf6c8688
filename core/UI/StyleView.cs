using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;

namespace Core.UI;

/// <summary>Scrolls textures of materials: every frame each animation moves its texture's offset by its speed.</summary>
public sealed class StyleView : Behaviour
{
    /// <summary>One animation of a material.</summary>
    public abstract class MaterialAnimation
    {
        public abstract void Init();

        public abstract void Update(float deltaTime);

        public abstract void Reset();
    }

    /// <summary>Scrolls the texture property <see cref="texture"/> of <see cref="material"/> at <see cref="speed"/> units a second.</summary>
    [Serializable]
    public sealed class MaterialAnimationUV : MaterialAnimation
    {
        public Material? material;
        public string texture = Material.MainTexture;
        public Vector2 speed;
        private int id = -1;

        public override void Init() => id = Material.PropertyToId(texture);

        public override void Update(float deltaTime)
        {
            if (material is null || id < 0) return;
            material.SetTextureOffset(id, material.GetTextureOffset(id) + speed * deltaTime);
        }

        public override void Reset()
        {
            if (material != null && id >= 0) material.SetTextureOffset(id, Vector2.Zero);
        }
    }

    [Authored] public MaterialAnimation[] materialAnimations = [];

    protected override void Start()
    {
        for (var i = 0; i < materialAnimations.Length; i++) materialAnimations[i]?.Init();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < materialAnimations.Length; i++) materialAnimations[i]?.Update(dt);
    }

    protected override void OnApplicationQuit()
    {
        for (var i = 0; i < materialAnimations.Length; i++) materialAnimations[i]?.Reset();
    }
}
