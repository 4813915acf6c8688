/*
 * Makes all its copies in one pass of Start, each with its own random template and offset; a count
 * of zero or less makes none.
 */
using Engine.Mathematics;
using System.Numerics;
using Core.Utility;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Scatters <see cref="numberOfTemplates"/> random templates in a box around itself, as its children, before its first frame.</summary>
public sealed class TemplateGenerator : Behaviour
{
    [Authored] public SceneObject[] templates = [];
    [Authored] public int numberOfTemplates = 100;
    [Authored] public Vector3 areaSize = new(10f, 1f, 10f);

    protected override void Start()
    {
        if (templates.Length == 0) return;
        var random = GameRandom.Shared;
        var centre = Transform.Position;
        for (var i = 0; i < numberOfTemplates; i++)
        {
            // NextSingle lies in [0, 1), so a size of 10 gives offsets from -5 to just under 5;
            // the object's rotation is not applied to them.
            var offset = new Vector3((random.NextSingle() - 0.5f) * areaSize.X, (random.NextSingle() - 0.5f) * areaSize.Y, (random.NextSingle() - 0.5f) * areaSize.Z);
            SceneObject.Instantiate(templates.GetRandom()!, Transform, centre + offset);
        }
    }
}
