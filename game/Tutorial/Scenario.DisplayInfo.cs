using Engine.Scenes;

namespace Game.Tutorial;

public abstract partial class Scenario
{
    /// <summary>A part of the head-up display, named by the path of child names below the display's root.</summary>
    [Serializable]
    public abstract class DisplayInfo
    {
        public string path = string.Empty;

        public string Path => path;

        /// <summary>The part found by <see cref="TryInit"/>.</summary>
        public Transform? Target { get; private set; }

        /// <summary>Whether the path ends with <paramref name="pathEnd"/>.</summary>
        public bool Match(string pathEnd) => path.EndsWith(pathEnd, StringComparison.Ordinal);

        /// <summary>Looks the path up below <paramref name="root"/>; false when there is no such part.</summary>
        public bool TryInit(Transform root)
        {
            Target = root.Find(path);
            return Target != null;
        }

        public abstract void Show(bool show);
    }

    /// <summary>
    /// A part hidden by switching its object off: for parts that animate their own scale (a panel that bumps when its
    /// value rises would scale itself back into view).
    /// </summary>
    [Serializable]
    public sealed class DisplayViaActive : DisplayInfo
    {
        public DisplayViaActive() { }

        public DisplayViaActive(string path) => this.path = path;

        public override void Show(bool show)
        {
            if (Target is { IsDestroyed: false } target) target.SceneObject.SetActive(show);
        }
    }

    /// <summary>A part hidden by scaling it to nothing: it keeps its place in layouts but cannot be seen or touched.</summary>
    [Serializable]
    public sealed class DisplayViaScale : DisplayInfo
    {
        public DisplayViaScale() { }

        public DisplayViaScale(string path) => this.path = path;

        public override void Show(bool show)
        {
            if (Target is { IsDestroyed: false } target) target.LocalScale = show ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
        }
    }
}
