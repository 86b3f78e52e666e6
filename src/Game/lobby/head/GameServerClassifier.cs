using NCalc;

namespace Game.lobby;

/// <summary>What the server list's eligibility rules read of the play statistics.</summary>
public interface IGameStatisticsProvider
{
    /// <summary>Seconds of normal play.</summary>
    double totalSessionTime { get; }
    /// <summary>The highest age, in years, at the end of a session.</summary>
    float longestLivedAge { get; }
    /// <summary>Sessions that ended other than by disconnection or manual quit.</summary>
    int totalSessions { get; }
}

/// <summary>
/// Where a server is listed and who may play on it. <see cref="expression"/> is a condition over the
/// player's statistics in one small syntax: comparisons (&lt; &lt;= &gt; &gt;= == !=), &amp;&amp;, ||, !,
/// parentheses, numbers (a minus sign before one makes it negative), true, false and the names totalSessionTime (seconds of play), longestLivedAge
/// (years) and totalSessions (finished lives). Anything else makes the server unplayable.
/// </summary>
public sealed class GameServerClassifier
{
    public const string kTotalSessionTime = "totalSessionTime";
    public const string kLongestLivedAge = "longestLivedAge";
    public const string kTotalSessions = "totalSessions";

    public string expression = "";
    /// <summary>Carried along; the client does not evaluate it.</summary>
    public string observe_expression = "";
    /// <summary>The group the server is listed in.</summary>
    public int tier;
    /// <summary>The server's main language code.</summary>
    public string language = "";

    /// <summary>The expression's answer for these statistics; false with the reason when it cannot be evaluated.</summary>
    public bool CanUserPlay(IGameStatisticsProvider stats, GameConfig? config, out Exception? error)
    {
        error = null;
        try
        {
            var e = new Expression(expression ?? "", ExpressionOptions.NoCache);
            var tree = e.GetLogicalExpression() ?? throw new FormatException(e.Error?.Message ?? "the expression does not parse");
            CheckSyntax(tree);
            e.Parameters[kTotalSessionTime] = stats.totalSessionTime;
            e.Parameters[kLongestLivedAge] = (double)stats.longestLivedAge;
            e.Parameters[kTotalSessions] = stats.totalSessions;
            return e.Evaluate() is bool answer ? answer : throw new FormatException("the expression does not give true or false");
        }
        catch (Exception ex)
        {
            error = ex;
            return false;
        }
    }

    /// <summary>Logs a failure with its reason; false then.</summary>
    public bool CanUserPlay(IGameStatisticsProvider stats, GameConfig? config)
    {
        var answer = CanUserPlay(stats, config, out var error);
        if (error is not null) Engine.Debug.LogError("GameServerClassifier.CanUserPlay failed due to exception: " + error.Message);
        return answer;
    }

    private static void CheckSyntax(LogicalExpression node)
    {
        switch (node)
        {
            case BinaryExpression b when b.Type is BinaryExpressionType.And or BinaryExpressionType.Or or BinaryExpressionType.Equal
                or BinaryExpressionType.NotEqual or BinaryExpressionType.Lesser or BinaryExpressionType.LesserOrEqual
                or BinaryExpressionType.Greater or BinaryExpressionType.GreaterOrEqual:
                CheckSyntax(b.LeftExpression);
                CheckSyntax(b.RightExpression);
                break;
            case UnaryExpression { Type: UnaryExpressionType.Not } u:
                CheckSyntax(u.Expression);
                break;
            // The parser reads "-1" as a negation of 1; a minus sign is part of a number, not an operator on names.
            case UnaryExpression { Type: UnaryExpressionType.Negate, Expression: ValueExpression { Type: NCalc.ValueType.Integer or NCalc.ValueType.Float } }:
                break;
            case ValueExpression v when v.Type is NCalc.ValueType.Integer or NCalc.ValueType.Float or NCalc.ValueType.Boolean:
                break;
            case Identifier id when id.Name is kTotalSessionTime or kLongestLivedAge or kTotalSessions:
                break;
            case Identifier id:
                throw new FormatException("unknown name " + id.Name);
            case Function f:
                throw new FormatException("unknown function " + f.Identifier.Name);
            default:
                throw new FormatException("unsupported part " + node);
        }
    }
}
