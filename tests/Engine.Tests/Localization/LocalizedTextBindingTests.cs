/*
 * Checks that a LocalizedTextBinding keeps the text of a label on the same object in step with its
 * entry, its variables and the current locale. The constructor puts a small in-memory database
 * into the static LocalizationSettings, and Dispose puts the former one back. Make adds a Label
 * and a binding, and the tests then change one input at a time and read the label. Label counts
 * its writes, so needless rewriting can be seen as well as wrong text.
 */
using Engine.Localization;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Localization;

public sealed class LocalizedTextBindingTests : IDisposable
{
    private readonly TestHost host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the database in use
    /// before the constructor replaces it.
    /// </summary>
    private readonly StringDatabase previous = LocalizationSettings.Database;
    private readonly StringDatabase database = new(Path.GetTempPath());

    public LocalizedTextBindingTests()
    {
        database.AddTable(new StringTable("main", "en", new Dictionary<string, string>
        {
            ["Level"] = "Level {0}",
            ["Price"] = "Costs {0}",
        }));
        // French has no "Price", so only "Level" differs between the locales.
        database.AddTable(new StringTable("main", "fr", new Dictionary<string, string> { ["Level"] = "Niveau {0}" }));
        LocalizationSettings.Database = database;
    }

    public void Dispose()
    {
        // The setting is static and would otherwise leak this test's tables and locale into later
        // tests.
        LocalizationSettings.Database = previous;
        host.Dispose();
    }

    private sealed class Label : Component, ITextTarget
    {
        public int Writes { get; private set; }
        private string text = string.Empty;

        public string Text
        {
            get => text;
            set
            {
                // Counts the assignment even when the value is the same, which is what lets a test
                // detect a redundant write.
                Writes++;
                text = value;
            }
        }
    }

    /// <summary>
    /// The binding is handed no reference to the label; it has to find the text target on its own
    /// object.
    /// </summary>
    private static (LocalizedTextBinding Binding, Label Label) Make(SceneObject obj)
    {
        var label = obj.AddComponent<Label>();
        var binding = obj.AddComponent<LocalizedTextBinding>();
        return (binding, label);
    }

    [Fact]
    public void The_label_is_rewritten_whenever_the_entry_or_a_variable_changes()
    {
        var obj = new SceneObject("hint");
        // Entry and variable are set while the object is inactive, so the first text checked is
        // the one written on activation.
        obj.SetActive(false);
        var (binding, label) = Make(obj);
        var level = new IntVariable(1);
        binding.StringReference.Add("0", level);
        binding.SetEntry("Level");
        obj.SetActive(true);
        Assert.Equal("Level 1", label.Text);

        Assert.True(binding.StringReference.TryGetVariable<IntVariable>("0", out var found));
        // Setting the value is enough to rewrite the label; no refresh is called.
        found.Value = 3;
        Assert.Equal("Level 3", label.Text);

        binding.SetEntry("Price");
        Assert.Equal("Costs 3", label.Text);

        database.Locale = "fr";
        binding.SetEntry("Level");
        Assert.Equal("Niveau 3", label.Text);
        // Switching the locale rewrites the label by itself, from "Niveau 3" back to "Level 3",
        // with the variable kept.
        database.Locale = "en";
        Assert.Equal("Level 3", label.Text);

        // The value is already 3 and the text already "Level 3", so neither the assignment nor the
        // explicit refresh may write to the label again.
        var writes = label.Writes;
        level.Value = 3;
        binding.RefreshString();
        Assert.Equal(writes, label.Writes);
    }

    [Fact]
    public void A_disabled_binding_leaves_the_label_until_enabled_again()
    {
        var obj = new SceneObject("price");
        var (binding, label) = Make(obj);
        var price = new StringVariable("5");
        binding.StringReference.Add("0", price);
        binding.SetEntry("Price");
        binding.Enabled = false;

        price.Value = "9";
        Assert.Equal("Costs 5", label.Text);

        // Enabling catches up with the change made meanwhile, so the text goes from "Costs 5"
        // straight to "Costs 9".
        binding.Enabled = true;
        Assert.Equal("Costs 9", label.Text);
    }

    [Fact]
    public void Clones_of_a_template_have_their_own_variables()
    {
        var template = SceneObject.CreateTemplate("gate");
        var (templateBinding, _) = Make(template);
        templateBinding.StringReference.Add("0", new IntVariable(1));
        templateBinding.SetEntry("Level");

        var first = SceneObject.Instantiate(template).GetComponent<LocalizedTextBinding>()!;
        var second = SceneObject.Instantiate(template).GetComponent<LocalizedTextBinding>()!;
        Assert.True(first.StringReference.TryGetVariable<IntVariable>("0", out var firstLevel));
        // Were the variable shared between clones, this 7 would show up in the second label too,
        // which has to stay at the template's 1.
        firstLevel.Value = 7;

        Assert.Equal("Level 7", first.GetComponent<Label>()!.Text);
        Assert.Equal("Level 1", second.GetComponent<Label>()!.Text);
    }
}
