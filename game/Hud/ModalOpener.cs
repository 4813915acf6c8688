using Core.Modals;
using Engine.Logging;
using Engine.Scenes;
using Engine.Templates;

namespace Game.Hud;

/// <summary>Shows a window by the path of its template in the template store, saying so in the log when there is none.</summary>
public static class ModalOpener
{
    public const string MissingFormat = "Cannot find modal prefab at '{0}'";

    public static Modal? Show(ModalsManager? modals, TemplateStore? templates, string path, params object[] args)
    {
        if (modals is null || templates is null) return null;
        var template = templates.Load<Modal>(path);
        if (template is null)
        {
            Log.ErrorFormat(MissingFormat, path);
            return null;
        }
        return modals.Show(template, args);
    }
}
