using System.Linq.Expressions;

namespace ArmyRunner.Engine;

/// <summary>
/// A delegate learned as an expression: interpreted for its first uses (preparing that costs
/// far less than compiling), compiled once it has been used <see cref="CompileAfter"/> times.
/// Owned by the cloner's per-type plans; lives as long as the process.
/// </summary>
internal sealed class TieredDelegate<T> where T : Delegate
{
    /// <summary>Uses after which the delegate is compiled.</summary>
    public const int CompileAfter = 24;

    private Expression<T>? expression;
    private T current;
    private int uses;

    public TieredDelegate(Expression<T> expression)
    {
        this.expression = expression;
        current = expression.Compile(preferInterpretation: true);
    }

    public T Get()
    {
        if (expression is not null && ++uses >= CompileAfter)
        {
            current = expression.Compile();
            expression = null;
        }
        return current;
    }
}
