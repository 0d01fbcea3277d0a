/*
 * Checks `[n]` in script targets such as `Answers.buttons[2]`: a valid index reaches that item of
 * the list, and a bad one fails with a reason.
 */
using Duettia.Engine.Hosting;

namespace Duettia.Engine.Tests;

/// <summary>A screen whose buttons the scene puts in a list.</summary>
internal sealed class Answers : Component
{
    public List<Button> buttons = new();
    public Label title = null!;
    public readonly List<int> pressed = new();

    /// <summary>
    /// Must run after the scene has filled `buttons`; on an empty list no listener would be
    /// attached.
    /// </summary>
    protected internal override void OnCreated()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            // A `for` loop shares one variable among its closures, so without this copy each
            // button would record 3.
            var at = i;
            buttons[i].OnClick.AddListener(() => pressed.Add(at));
        }
    }
}

public class ScriptIndexTests
{
    private static HeadlessHost Make() => Kit.Host(s =>
    {
        var canvas = s.CreateNode("Canvas");
        var answers = canvas.Add<Answers>();
        answers.title = s.CreateNode("Title", canvas).Add<Label>();
        for (var i = 0; i < 3; i++) answers.buttons.Add(Kit.Button(s, "Answer" + i, canvas, y: 300 - i * 200));
    });

    [Fact]
    public void An_index_picks_one_item_of_a_listed_field()
    {
        var host = Make();
        var failure = host.RunScript(["click Answers.buttons[2]", "click Answers.buttons[0]", "expect-shown Answers.buttons[1]"]);
        Assert.Null(failure);
        Assert.Equal([2, 0], host.Scene.FindComponent<Answers>()!.pressed);
    }

    /// <summary>
    /// Index 3 is well formed but one past the three buttons; -1 and x are not accepted as indexes
    /// at all, so they fail on form.
    /// </summary>
    [Theory]
    [InlineData("click Answers.buttons[3]", "out of range")]
    [InlineData("click Answers.buttons[-1]", "optional [index]")]
    [InlineData("click Answers.buttons[x]", "optional [index]")]
    [InlineData("click Answers.title[0]", "not a list")]
    [InlineData("click Answers.nothing[0]", "no field 'nothing'")]
    public void A_bad_index_fails_with_a_reason(string line, string fragment)
    {
        var failure = Make().RunScript([line]);
        Assert.NotNull(failure);
        Assert.Contains(fragment, failure!.Message);
    }
}
