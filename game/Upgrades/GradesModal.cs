using Core.Ids;
using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Upgrades;

/// <summary>
/// A window that lists the stat grades of an entity as panels (beside its <see cref="Modal"/>): one panel per grade,
/// in the order of <see cref="gradesOrder"/> (grades it does not name come last, in the entity's order), the grades
/// of <see cref="excludeGradeIds"/> left out. Each panel is injected as from a child scope that holds its grade
/// (an <see cref="InstanceResolver"/>).
/// </summary>
public abstract class GradesModal : Behaviour
{
    [Authored] public GradePanel? gradePanelTemplate;
    [Authored] public RectTransform? gradesPlace;
    [Authored] public string[] gradesOrder = [];
    [Authored] public string[] excludeGradeIds = [];
    /// <summary>Closes the window.</summary>
    [Authored] public Button? closeButton;

    private readonly List<GradePanel> panels = [];
    protected IResolver? container;

    /// <summary>The panels made so far, in display order.</summary>
    public IReadOnlyList<GradePanel> Panels => panels;

    [Inject]
    public void InjectContainer(IResolver resolver) => container = resolver;

    protected override void Awake()
    {
        if (closeButton is null) return;
        Action close = Close;
        closeButton.AddClickHandler(close);
        Own(closeButton, close, static (b, h) => ((Button)b).RemoveClickHandler((Action)h!));
    }

    public void Close() => GetComponent<Modal>()?.Disappear();

    /// <summary>Makes a panel for every shown grade of <paramref name="gradableStats"/> under <see cref="gradesPlace"/>.</summary>
    public void SpawnGrades(GradableEntityStatsBehaviour gradableStats)
    {
        ArgumentNullException.ThrowIfNull(gradableStats);
        if (container is null || gradePanelTemplate is null) return;
        // a stable order: equal priorities keep the entity's order
        foreach (var grade in gradableStats.Grades.OrderBy(GetPriority))
        {
            if (IsExcluded(grade.Id)) continue;
            var shown = grade;
            // answers as a child scope holding the grade, without building one for every row
            var scope = new InstanceResolver(container, shown, container.Name + "/" + grade.Id);
            var panel = scope.Instantiate(gradePanelTemplate, gradesPlace ?? Transform);
            // the grade's scope lives as long as its panel
            panel.Own(scope);
            panels.Add(panel);
        }
    }

    /// <summary>The grade's place in <see cref="gradesOrder"/>, or the largest integer when it is not named there.</summary>
    public int GetPriority(Grade grade)
    {
        ArgumentNullException.ThrowIfNull(grade);
        for (var i = 0; i < gradesOrder.Length; i++)
            if (IdUtility.EqualsId(gradesOrder[i], grade.Id)) return i;
        return int.MaxValue;
    }

    private bool IsExcluded(string id)
    {
        foreach (var excluded in excludeGradeIds)
            if (IdUtility.EqualsId(excluded, id)) return true;
        return false;
    }
}
