namespace Game.World;

/// <summary>What a cockroach is doing.</summary>
public enum CockroachActivity : byte
{
    Idle,
    Wandering,
    Dodging,
    Escaping,
}
