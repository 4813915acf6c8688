namespace Engine.Localization;

/// <summary>The string database the game reads its texts from (by default the tables shipped in <c>data/strings</c> beside the game).</summary>
public static class LocalizationSettings
{
    private static StringDatabase? database;

    /// <summary>The folder of the shipped tables: <c>data/strings</c> in the application's folder.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "strings");

    /// <summary>The current database; hosts and tests may replace it.</summary>
    public static StringDatabase Database
    {
        get => database ??= new StringDatabase(DefaultFolder);
        set => database = value ?? throw new ArgumentNullException(nameof(value));
    }
}
