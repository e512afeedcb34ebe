namespace ArmyRunner.Engine;

/// <summary>One member of a JSON object: its decoded name and its value, in text order.</summary>
public sealed class JsonMember
{
    internal JsonMember(JsonItem nameItem, JsonItem value)
    {
        NameItem = nameItem;
        Value = value;
    }

    internal JsonItem NameItem { get; }

    /// <summary>The decoded name; throws <see cref="InvalidOperationException"/> when it is not valid text (a lone surrogate escape).</summary>
    public string Name => NameItem.GetString();

    public JsonItem Value { get; }
}
