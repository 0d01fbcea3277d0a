using Duettia.MinigamePlay;

namespace Duettia.Tests;

/// <summary>
/// The minigame played by simulated players over seeded runs: turning must matter, a player who
/// reacts like a person lasts long enough and earns coins, and a quicker one lasts longer.
/// </summary>
public class MinigamePlayTests
{
    [Fact]
    public void A_person_lasts_about_a_minute_and_earns_coins_while_a_player_who_never_turns_is_out_at_once()
    {
        const int runs = 40;
        var person = Table.Of(PlayStyle.Person, runs, first: 1000);
        Assert.InRange(person.Median, 25, 60);
        Assert.True(person.P10 >= 10, $"p10 {person.P10:F1} s");
        Assert.True(person.CoinsPerMinute >= 6, $"{person.CoinsPerMinute:F1} coins a minute");

        var still = Table.Of(PlayStyle.NeverTurns, runs, first: 1000);
        Assert.True(still.Median <= 10, $"a player who never turns lasts {still.Median:F1} s (median)");

        var quick = Table.Of(PlayStyle.Perfect, 10, first: 1000);
        Assert.True(quick.Median >= 2 * person.Median, $"a perfect reaction lasts {quick.Median:F1} s against {person.Median:F1} s");
    }
}
