using Core.Mutables;
using Engine.Scenes;

namespace Core.Messages;

/// <summary>Asks for a cutscene: the modal window template to show, and whether it is still playing.</summary>
public sealed class CutsceneMessage(Component cutsceneModalTemplate)
{
    private readonly Mutable<bool> isPlaying = new(true);

    public Component CutsceneModalTemplate { get; } = cutsceneModalTemplate;

    /// <summary>True from creation until <see cref="Finish"/>.</summary>
    public IReadOnlyMutable<bool> IsPlaying => isPlaying;

    public void Finish() => isPlaying.Value = false;
}
