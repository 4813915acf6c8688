namespace Core.Ids;

/// <summary>Anything that carries a designer-typed identifier.</summary>
public interface IIdentifiable
{
    string Id { get; }
}
