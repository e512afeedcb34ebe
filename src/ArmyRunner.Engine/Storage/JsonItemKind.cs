namespace ArmyRunner.Engine;

/// <summary>What a <see cref="JsonItem"/> holds; the names are the ones error messages print.</summary>
public enum JsonItemKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}
