namespace MiniGolf.Engine;

/// <summary>
/// A component refusing the value a file gave one of its fields, thrown from <c>OnValuesSet</c>; the load
/// reports it at that field, with <see cref="Exception.InnerException"/> (the component's own fault, if any) as its cause.
/// </summary>
public sealed class FieldValueException(string field, string problem, Exception? inner = null) : Exception(problem, inner)
{
    /// <summary>The field (member) whose value is refused.</summary>
    public string Field { get; } = field;
}
