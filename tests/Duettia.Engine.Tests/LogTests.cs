/*
 * Checks how Log masks secrets: a text accepted by Redact is replaced by Log.RedactedMark both in
 * Recent and in what a sink receives, while a text too short to be a key is refused and leaves
 * messages unchanged.
 */
namespace Duettia.Engine.Tests;

public class LogTests
{
    private const string Key = "5d1f8a2c0b7e4963fa18c2d7e05b936a4c8d1e7f2a6b0c94";

    [Fact]
    public void A_registered_secret_is_masked_in_the_recent_lines_and_in_every_sink_whatever_its_case()
    {
        var log = new Log();
        var sunk = new List<string>();
        log.AddSink((_, t) => sunk.Add(t));
        Assert.True(log.Redact(Key));

        // The second copy differs only in the case of its hex letters, so masking it needs a match
        // that ignores case.
        log.Error($"/home/me/{Key}/prefs.db and {Key.ToUpperInvariant()}");

        foreach (var text in new[] { log.Recent.Single().Text, sunk.Single() })
        {
            Assert.DoesNotContain(Key, text, StringComparison.OrdinalIgnoreCase);
            Assert.Equal($"/home/me/{Log.RedactedMark}/prefs.db and {Log.RedactedMark}", text);
        }
    }

    /// <summary>
    /// The last text is 20 characters long but only 5 are not blank, so padding does not make it
    /// long enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("e")]
    [InlineData("   ")]
    [InlineData("0123456789abcde")]
    [InlineData("          abcde     ")]
    public void A_text_too_short_to_be_a_key_is_refused_and_masks_nothing(string secret)
    {
        var log = new Log();
        Assert.False(log.Redact(secret));

        // This message contains "a", "e" and the refused 15-character text, so masking any of
        // those would alter it.
        log.Information("settings are kept in 0123456789abcdef");

        Assert.Equal("settings are kept in 0123456789abcdef", log.Recent.Single().Text);
    }
}
