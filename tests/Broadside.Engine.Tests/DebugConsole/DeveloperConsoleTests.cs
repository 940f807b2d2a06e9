/*
 * Runs the developer console inside a headless host, with no window or input device. The nested
 * Options class holds ordinary properties and binds them to one console page through getter and
 * setter lambdas, plus two buttons. The tests edit fields as text or press buttons on that page,
 * then check the outcome either through the page or in the bound Options object.
 */
using Broadside.Engine.DebugConsole;
using Broadside.Engine.Hosting;

namespace Broadside.Engine.Tests.DebugConsole;

public class DeveloperConsoleTests
{
    /// <summary>
    /// The text column shows the value after the attempt, so refused rows show the default of a new
    /// Options. " -3 " is stored as -3 and shown trimmed, while 3000000000 is above int.MaxValue
    /// (2147483647) and leaves 0. Floats take a point but no comma and no NaN, "1" counts as true,
    /// and a text field keeps its spaces.
    /// </summary>
    [Theory]
    [InlineData("TargetLevelNo", "12", true, "12")]
    [InlineData("TargetLevelNo", " -3 ", true, "-3")]
    [InlineData("TargetLevelNo", "twelve", false, "0")]
    [InlineData("TargetLevelNo", "3000000000", false, "0")]
    [InlineData("targetInputCoef", "0.5", true, "0.5")]
    [InlineData("targetInputCoef", "1,5", false, "0")]
    [InlineData("targetInputCoef", "NaN", false, "0")]
    [InlineData("godMode", "true", true, "true")]
    [InlineData("godMode", "1", true, "true")]
    [InlineData("godMode", "yes", false, "false")]
    [InlineData("playerName", " Ada ", true, " Ada ")]
    public void A_field_takes_text_that_parses_and_refuses_the_rest_unchanged(string field, string text, bool accepted, string shown)
    {
        using var host = new HeadlessHost();
        var options = new Options();
        var page = options.Register(host.World.DeveloperConsole);

        var result = page.FindField(field)!.TrySetText(text);

        Assert.Equal(accepted, result);
        Assert.Equal(shown, page.FindField(field)!.Text);
    }

    [Fact]
    public void Pressing_a_button_runs_its_operation_with_the_values_edited_before()
    {
        using var host = new HeadlessHost();
        var options = new Options();
        var page = options.Register(host.World.DeveloperConsole);

        // The setter lambda writes 7 into TargetLevelNo at once, and the button reads that
        // property only when pressed, so LoadedLevels receives 7 rather than the 0 present at
        // registration.
        page.FindField("TargetLevelNo")!.TrySetText("7");
        var pressed = page.FindButton("LoadLevel")!.Press();

        Assert.True(pressed);
        Assert.Equal([7], options.LoadedLevels);
    }

    [Fact]
    public void A_throwing_operation_is_logged_and_reported_as_failed()
    {
        using var host = new HeadlessHost();
        var page = new Options().Register(host.World.DeveloperConsole);

        // Press catches the operation's exception itself: the caller gets false, and the message
        // has to be looked up in the host's log.
        var pressed = page.FindButton("Explode")!.Press();

        Assert.False(pressed);
        Assert.True(host.Log.Contains("no such level"));
    }

    [Fact]
    public void The_console_lists_its_pages_refuses_a_duplicate_name_and_toggles_open()
    {
        using var host = new HeadlessHost();
        var console = host.World.DeveloperConsole;
        new Options().Register(console);

        // The refused duplicate must leave no trace, which the single entry in the page list below
        // confirms.
        Assert.Throws<ArgumentException>(() => console.AddPage("Developer"));
        Assert.Equal(["Developer"], console.Pages.Select(p => p.Name));
        Assert.Equal(["TargetLevelNo", "targetInputCoef", "godMode", "playerName"], console.Pages[0].Fields.Select(f => f.Name));
        Assert.False(console.IsOpen);
        console.Toggle();
        Assert.True(console.IsOpen);
        console.Toggle();
        Assert.False(console.IsOpen);
    }

    private sealed class Options
    {
        public int TargetLevelNo { get; set; }

        public float TargetInputCoef { get; set; }

        public bool GodMode { get; set; }

        public string PlayerName { get; set; } = "";

        public List<int> LoadedLevels { get; } = [];

        /// <summary>
        /// Each Add call returns the page, so the calls chain, and fields are listed in the order
        /// added here. The lambdas capture this instance, so two Options objects never share
        /// values.
        /// </summary>
        public DebugPage Register(DeveloperConsole console) =>
            console.AddPage("Developer")
                .AddInt("TargetLevelNo", () => TargetLevelNo, v => TargetLevelNo = v)
                .AddFloat("targetInputCoef", () => TargetInputCoef, v => TargetInputCoef = v)
                .AddBool("godMode", () => GodMode, v => GodMode = v)
                .AddText("playerName", () => PlayerName, v => PlayerName = v)
                .AddButton("LoadLevel", () => LoadedLevels.Add(TargetLevelNo))
                .AddButton("Explode", () => throw new InvalidOperationException("no such level"));
    }
}
