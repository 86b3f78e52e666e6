using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Testing;

/// <summary>
/// The body of the life being played: its food store falls as the life goes on, an empty store starves it,
/// and at sixty it dies of old age. Extra Food the client asks for when its player is about to starve is
/// eaten as a meal would be.
/// </summary>
public sealed partial class LocalWorld
{
    /// <summary>
    /// Seconds of the life that take one unit from the food store: two years of age. Born with
    /// <see cref="kStartFood"/>, a life that never eats has an empty store at about 34 and starves two years
    /// later; the world's own food (four berries on the bush, the carrot) eaten when hungry carries a life to
    /// sixty, with a few years' food to spare. A private server's hunger rate makes a unit last longer
    /// (<see cref="kFoodLastsBy"/>).
    /// </summary>
    public const float kSecondsPerFood = 120;
    /// <summary>The age a life that has not starved ends at, of old age.</summary>
    public const float kLifeSpan = 60;
    /// <summary>The condition of Extra Food the client asks for: eaten while the store holds at most the number after it.</summary>
    private const string kExtraFoodCondition = "cond-eat:";
    /// <summary>How often the life's time is looked at for food gone and its end; a fall then comes at most this late.</summary>
    private static readonly TimeSpan kBodyLookedAtEvery = TimeSpan.FromMilliseconds(100);

    private static readonly Stopwatch s_wall = Stopwatch.StartNew();
    // When the life began, on the world's clock, and the units of food its time has taken so far.
    private TimeSpan m_born;
    private int m_fallen;
    // Seconds of this life that take one unit of food.
    private double m_perFood = kSecondsPerFood;

    /// <summary>
    /// The world's time, which its lives age and hunger by: the wall clock unless given (a test gives the
    /// engine's, so a life's years go with the frames). Read from the server's threads; set it before a session.
    /// </summary>
    public Func<TimeSpan> clock { get; set; } = () => s_wall.Elapsed;

    /// <summary>Seconds of the life so far.</summary>
    private double lifeSeconds => (clock() - m_born).TotalSeconds;

    private void BeginHunger()
    {
        m_born = clock();
        m_fallen = 0;
        m_perFood = secondsPerFood;
    }

    /// <summary>
    /// While the life goes on, sends what its time brings (<see cref="Live"/>) as it comes. The gate is the
    /// session's: answers and these frames go out one at a time and see the same state. Ends with the session.
    /// </summary>
    private async Task KeepTheBodyGoing(NetworkStream stream, SemaphoreSlim gate, CancellationToken stop)
    {
        try
        {
            using var ticks = new PeriodicTimer(kBodyLookedAtEvery);
            while (await ticks.WaitForNextTickAsync(stop))
            {
                await gate.WaitAsync(stop);
                try
                {
                    if (!m_lifeOpen) return;
                    await Send(stream, Live().Select(Text), stop);
                }
                finally { gate.Release(); }
            }
        }
        catch (OperationCanceledException) { }
        // The client went away; the session's own read sees the close and ends the life.
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
    }

    /// <summary>
    /// The frames for the life's time since the last look, in the order it came: a food line for each unit
    /// gone from the store; a unit due from an empty store starves the player; reaching
    /// <see cref="kLifeSpan"/> ends the life of old age. Each death is at the age it came at.
    /// </summary>
    private IReadOnlyList<string> Live()
    {
        var frames = new List<string>();
        var lived = lifeSeconds;
        var oldAgeAt = (kLifeSpan - kPlayers[0].age) * (double)kSecondsPerYear;
        while (m_lifeOpen)
        {
            var fallAt = (m_fallen + 1) * m_perFood;
            if (Math.Min(fallAt, oldAgeAt) > lived) break;
            if (oldAgeAt <= fallAt)
            {
                frames.AddRange(Die(kLifeSpan));
                break;
            }
            m_fallen++;
            if (m_food == 0)
            {
                Log($"player {m_ownId} starved");
                frames.AddRange(Die(AgeAt(fallAt)));
            }
            else
            {
                m_food--;
                frames.Add(FoodLine(0, 0));
            }
        }
        return frames.Count == 0 ? [] : [.. frames, "FM\n"];
    }

    /// <summary>
    /// "EXTRABENEFIT cond-eat:N item": the player's Extra Food, asked for when it is about to starve, is
    /// eaten while the store holds at most N: the store fills by the item's food value as a meal's would,
    /// and the food line names the player as having fed itself, so the client marks the item used. Asked
    /// for with more in the store, or for what is not food, nothing is eaten.
    /// </summary>
    private string[]? EatExtraFood(string action, string item)
    {
        if (!action.StartsWith(kExtraFoodCondition, StringComparison.Ordinal)
            || !int.TryParse(action.AsSpan(kExtraFoodCondition.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var atMost)
            || !int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out var food))
            return null;
        var value = food > 0 ? m_objectSet.FoodValue(food) : 0;
        if (value <= 0 || m_food > atMost) return null;
        m_food = Math.Min(kFoodCapacity, m_food + value);
        Log($"player {m_ownId} ate its extra food {food}");
        return [Own(m_at, ate: food), FoodLine(food, value, responsible: -m_ownId)];
    }
}
