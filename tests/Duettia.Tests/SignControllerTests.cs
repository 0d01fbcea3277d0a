/*
 * Drives the zodiac sign picker inside a started app. Open walks from the main panel to the test
 * page and returns the picker with its buttons already built. The tests then rebuild it through
 * StartAnimation, press buttons through the host or move the highlight, and read the result from
 * buttonNormals, chosed and Highlighted. buttonNormals follows the order of the sign list, so an
 * index means the same sign in both. After a rebuild or a wheel turn the tests run one frame
 * before they look at the grid.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class SignControllerTests
{
    /// <summary>The app with the zodiac test open on his page (the picker built from the sign list).</summary>
    private static (AppHost App, GoroscopePanel Panel, SignController Picker) Open(SystemLanguage language = SystemLanguage.English)
    {
        var app = AppHost.Start(language: language);
        // The waits before and after the click give the panels time to finish opening; the tests
        // index the buttons right after this method returns.
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/GoroscopeTestButton");
        app.Advance(1.6f);
        var panel = app.Scene.FindComponent<GoroscopePanel>()!;
        return (app, panel, panel.manSignController!);
    }

    private static List<string> Labels(SignController picker) => picker.buttonNormals.Select(b => b.text!.Text).ToList();

    [Theory]
    [InlineData(true, "ManSign")]
    [InlineData(false, "WomanSign")]
    public void Building_twice_leaves_one_set_of_buttons_in_sign_order_from_the_right_template(bool isMan, string template)
    {
        var (app, panel, picker) = Open();
        // Opening the page has already built the grid once, and these two builds run with no frame
        // between them. Buttons left over from an earlier build would make the count below 24 or
        // 36 instead of 12.
        picker.StartAnimation(isMan, panel.goroscopeSigns);
        picker.StartAnimation(isMan, panel.goroscopeSigns);
        app.Host.Frame();
        var content = picker.signsTransform!;
        Assert.Equal(12, content.Children.Count);
        Assert.All(content.Children, c => Assert.Equal(template, c.Name));
        Assert.Equal(panel.goroscopeSigns.Select(s => s.name_en), Labels(picker));
        // Each button sits one level below its copy's root, and the roots are the grid's cells.
        Assert.Equal(content.Children, picker.buttonNormals.Select(b => b.Node.Parent!));
        // A single handler per button shows that rebuilding does not subscribe twice, which would
        // report one press two times.
        Assert.All(picker.buttonNormals, b => Assert.Single(b.onClick!.GetInvocationList()));
        Assert.All(picker.buttonNormals, b => Assert.True(b.Node.ActiveInTree));
        var firstCell = content.Children[0].WorldRect;
        // With three columns, index 3 is the first cell of the second row: below cell 0 and in
        // line with it.
        var secondRow = content.Children[3].WorldRect;
        Assert.True(secondRow.Top <= firstCell.Bottom && Math.Abs(secondRow.Center.X - firstCell.Center.X) < 1, "three columns");
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Aries", "Pisces")]
    [InlineData(SystemLanguage.Russian, "Овен", "Рыбы")]
    public void Buttons_show_the_names_in_the_language_in_force_and_the_pictures(SystemLanguage language, string first, string last)
    {
        var (_, panel, picker) = Open(language);
        Assert.Equal(first, Labels(picker)[0]);
        Assert.Equal(last, Labels(picker)[^1]);
        Assert.Equal(panel.goroscopeSigns.Select(s => s.sprite), picker.buttonNormals.Select(b => b.goroscopeImage!.Sprite));
    }

    /// <summary>Presses ("0", "4": the sign at that index) and "R" (the picker's Reset), then the chosen sign and the one shown selected.</summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("0 4", 4)]
    [InlineData("0 4 4", 4)]
    [InlineData("0 4 0", 0)]
    [InlineData("4 R", -1)]
    [InlineData("4 R 2", 2)]
    [InlineData("R", -1)]
    public void A_press_chooses_its_sign_and_releases_the_others_until_reset(string steps, int expected)
    {
        // For "4 R 2" the press on 4 selects it, the reset clears both the choice and the button,
        // and the press on 2 starts afresh. "0 4 4" shows that a second press on the chosen sign
        // keeps it rather than toggling it off.
        var (app, panel, picker) = Open();
        foreach (var step in steps.Split(' '))
        {
            if (step == "R") picker.Reset();
            else app.Host.Click(picker.buttonNormals[int.Parse(step, System.Globalization.CultureInfo.InvariantCulture)].Node);
        }
        var selected = picker.buttonNormals.Select((b, i) => (b, i)).Where(x => x.b.IsSelected).Select(x => x.i).ToList();
        // An expected index of -1 stands for no choice: chosed is null and no button looks
        // selected.
        if (expected < 0)
        {
            Assert.Null(picker.chosed);
            Assert.Empty(selected);
        }
        else
        {
            Assert.Equal(panel.goroscopeSigns[expected].name_ru, picker.chosed!.Value.name_ru);
            Assert.Same(panel.goroscopeSigns[expected].sprite, picker.chosed.Value.sprite);
            Assert.Equal([expected], selected);
        }
    }

    [Fact]
    public void Buttons_are_released_by_their_label_so_a_sign_listed_twice_stays_selected_twice()
    {
        // A press releases the buttons whose label differs from its own. Pressing 0 releases 1,
        // and pressing 2 then leaves 0 selected because both read Aries, which gives true, false,
        // true.
        var (app, panel, picker) = Open();
        var aries = panel.goroscopeSigns[0];
        picker.StartAnimation(true, [aries, panel.goroscopeSigns[1], aries]);
        app.Host.Frame();
        app.Host.Click(picker.buttonNormals[1].Node);
        app.Host.Click(picker.buttonNormals[0].Node);
        app.Host.Click(picker.buttonNormals[2].Node);
        Assert.Equal([true, false, true], picker.buttonNormals.Select(b => b.IsSelected));
    }

    [Fact]
    public void A_build_scrolls_the_grid_to_its_top_and_keeps_the_choice()
    {
        var (app, panel, picker) = Open();
        app.Host.Click(picker.buttonNormals[4].Node);
        var scroll = picker.Node.Get<ScrollView>()!;
        // The wheel is turned with the pointer over the picker, so that the scroll goes to its
        // grid.
        app.Scene.Input.PointerPosition = picker.Node.WorldRect.Center;
        app.Scene.Input.Wheel = -10;
        app.Host.Frame();
        // Position 1 is the top and 0 the bottom. Without this check the later test for 1 would
        // also pass if the wheel had done nothing.
        Assert.True(scroll.VerticalNormalizedPosition < 0.5f);
        picker.StartAnimation(true, panel.goroscopeSigns);
        app.Host.Frame();
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        // The choice lives in the picker and not in the buttons, so it outlasts them: index 4 is
        // still chosen although its new button does not show it.
        Assert.Equal("Лев", picker.chosed!.Value.name_ru);
        Assert.DoesNotContain(picker.buttonNormals, b => b.IsSelected); // new buttons look as the template does
    }

    [Fact]
    public void An_empty_sign_list_gives_no_buttons_and_a_grid_at_its_top()
    {
        var (app, _, picker) = Open();
        picker.StartAnimation(false, []);
        app.Host.Frame();
        Assert.Empty(picker.buttonNormals);
        Assert.Empty(picker.signsTransform!.Children);
        Assert.Equal(1, picker.Node.Get<ScrollView>()!.VerticalNormalizedPosition);
        // With no buttons there is nothing to land on, so moving has to be harmless and choosing
        // has to report false, without an error in the log.
        picker.MoveHighlight(1, 0);
        Assert.False(picker.ChooseHighlighted());
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_button_nobody_listens_to_only_switches_its_background()
    {
        var (app, panel, picker) = Open();
        // The button is made straight from the template and not by StartAnimation, so the picker
        // never subscribes to it. That is why onClick stays null and chosed is untouched, while
        // the click still counts as handled.
        var root = picker.manSignPrefab!.Create(picker.signsTransform!);
        var button = root.Find<ButtonNormal>()!;
        button.Init(panel.goroscopeSigns[3]);
        app.Host.Frame();
        Assert.Null(button.onClick);
        Assert.True(button.Button!.Click());
        Assert.True(button.IsSelected);
        Assert.Null(picker.chosed);
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Nothing is highlighted at the start, so the first move lands on index 0 whatever comes next.
    /// After that R adds 1 and D adds 3, and a move that would leave the 12 signs is dropped. "R R
    /// R D D" goes 0, 1, 2, 5, 8, and "R D D D D" goes 0, 3, 6, 9 and stays at 9.
    /// </summary>
    public static TheoryData<string, int> Moves => new()
    {
        { "R", 0 },          // the first move lands on the first sign
        { "R L", 0 },        // the left edge holds
        { "R R R R", 3 },    // along a row and on into the next
        { "R D D D D", 9 },  // the bottom edge holds
        { "R R R D D", 8 },
        { "R R R D D D R R R", 11 }, // the last sign holds
        { "R R U", 1 },      // the top edge holds
        { "R D D U", 3 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_move_the_highlight_over_three_columns_within_the_grid(string moves, int expected)
    {
        var (_, _, picker) = Open();
        foreach (var m in moves.Split(' '))
        {
            switch (m)
            {
                case "L": picker.MoveHighlight(-1, 0); break;
                case "R": picker.MoveHighlight(1, 0); break;
                case "U": picker.MoveHighlight(0, -1); break;
                case "D": picker.MoveHighlight(0, 1); break;
            }
        }
        Assert.Equal(expected, picker.Highlighted);
        // The highlight objects are checked as well as the index, so one left lit on a button
        // passed on the way would fail here.
        Assert.Equal([expected], picker.buttonNormals.Select((b, i) => (b, i)).Where(x => x.b.highlight!.ActiveSelf).Select(x => x.i));
    }
}
