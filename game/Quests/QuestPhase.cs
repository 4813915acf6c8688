namespace Game.Quests;

/// <summary>
/// Where a quest stands: not yet open, open and waiting to be taken, taken (progress counts), goal reached (reward not
/// yet claimed), reward claimed. A thread is <see cref="Active"/> while any of its quests is not archived,
/// <see cref="Completed"/> when all are, and <see cref="Archived"/> once its own reward was claimed.
/// </summary>
public enum QuestPhase : byte
{
    Inactive = 0,
    Vacant = 1,
    Active = 2,
    Completed = 3,
    Archived = 4,
}
