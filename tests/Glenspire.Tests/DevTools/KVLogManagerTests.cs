/*
 * Tests the in-game log console in two halves: the LogConsole of a runtime, which filters and
 * stores messages, and the KVLogManager component, which draws the buttons, the message list and
 * the session tree. Each test gets a shell bed whose data carries tag options and a build tag, and
 * a GuiDriver that clicks drawn captions and reads the texts. Clicks change the session's options,
 * the console's filter or the tree's open rows, and the frame stepped by the click lets the tests
 * see the result.
 */
using Glenspire.DevTools;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Tests.Shell;

namespace Glenspire.Tests.DevTools;

public class KVLogManagerTests : IDisposable
{
    private readonly ShellBed _bed;
    private readonly GuiDriver _gui;

    /// <summary>
    /// The set-up xUnit uses for each test: the Logger option is on and the build tag contains KV.
    /// Tests that need another build create a second instance through the private constructor.
    /// </summary>
    public KVLogManagerTests() : this("Logger", "KVDev")
    {
    }

    private KVLogManagerTests(string tagOptions, string buildTag)
    {
        // The two settings are spliced in behind the text "BaseDataVersion": 1 of the bed's data.
        // If that text changes there, Replace finds nothing and the console is tested without its
        // options.
        _bed = new ShellBed(ShellBed.Data.Replace("\"BaseDataVersion\": 1", $"\"BaseDataVersion\": 1, \"TagOptions\": \"{tagOptions}\", \"BuildTag\": \"{buildTag}\""));
        _gui = new GuiDriver(_bed.Runtime, () => _bed.Step());
        // Makes this bed's game the current one before the manager exists. A second instance
        // created inside a test therefore takes over as current from the first.
        _bed.Headless.MakeCurrent();
        Manager = _bed.Runtime.CreateObject("Logger").AddComponent<KVLogManager>();
        _bed.Step();
    }

    private KVLogManager Manager { get; }

    private LogConsole Console => LogConsole.Of(_bed.Runtime);

    private static KVEntity Options => ShellBed.Session["Options"];

    public void Dispose()
    {
        // Disconnected before the bed goes, because Console is looked up through the bed's
        // runtime.
        Console.Disconnect();
        _bed.Dispose();
    }

    [Fact]
    public void Without_the_tag_option_Logger_the_console_removes_itself_and_draws_nothing()
    {
        // Neither of these tag options is Logger. The constructor has already stepped once; two
        // more frames show that nothing is drawn later either.
        using var other = new KVLogManagerTests("Cheat/SendLog", "KVDev");
        other._bed.Step(2);

        Assert.True(other.Manager.Removed);
        Assert.True(other.Manager.IsDestroyed);
        Assert.Empty(other._gui.Texts);
        Assert.False(other.Console.IsConnected);
    }

    [Fact]
    public void The_three_buttons_show_until_Debug_is_on_and_nothing_shows_while_the_UI_is_hidden()
    {
        Assert.Equal(["LoadingLog", "Logger", "Cheat"], _gui.Texts);
        // Read before the clicks, so that the comparison below shows the Cheat switch left the
        // stored preference as it was.
        var storedCheat = _bed.Preferences.GetString("Option_Cheat");

        _gui.Click("Cheat");
        Assert.True(Options["Cheat"]);
        _gui.Click("Logger");
        Assert.True(Options["Debug"]);
        Assert.Contains("Close", _gui.Texts);
        // The switches are the session's for this run: nothing is stored.
        Assert.Equal(storedCheat, _bed.Preferences.GetString("Option_Cheat"));

        // Debug is still on here, so the hidden UI suppresses the full panel and not just the
        // three buttons.
        ShellBed.Session["HideUI"] = true;
        _bed.Step();
        Assert.Empty(_gui.Texts);
    }

    [Fact]
    public void The_loading_log_view_shows_the_frozen_loading_log()
    {
        _gui.Click("LoadingLog");

        Assert.True(Manager.viewLog);
        // One text more than the three button captions.
        Assert.Equal(4, _gui.Texts.Count);
    }

    [Fact]
    public void An_error_in_a_KV_build_turns_Debug_on_even_when_errors_are_filtered_out()
    {
        // No filter is switched on, so the message is not kept, yet it still turns Debug on.
        // Unlike the panel's switches, this change is also stored in the preferences.
        Console.OnLog("Error", "boom", "at somewhere");

        Assert.True(Options["Debug"]);
        Assert.Equal("True", _bed.Preferences.GetString("Option_Debug"));
        Assert.Empty(Console.Logs);
    }

    [Fact]
    public void An_error_in_a_build_without_KV_leaves_Debug_alone()
    {
        using var other = new KVLogManagerTests("Logger", "Release");
        other.Console.OnLog("Error", "boom", "");

        Assert.False(Options["Debug"]);
    }

    [Fact]
    public void A_message_is_kept_only_while_its_type_is_switched_on_and_a_kept_one_shows_the_list_at_its_end()
    {
        // Warn is still off, so this message is dropped for good: switching the type on afterwards
        // does not bring it back.
        Console.OnLog("Warn", "dropped", "");
        Console.Filter["Warn"] = true;
        Console.Filter["Session"] = true;
        // An engine line of level Info is filed under the type "Log", not "Info". That type is off
        // here, so the line is dropped and leaves the session view on.
        Console.OnEngineLog("plain", "", LogLevel.Info, false);
        Console.OnLog("Warn", "kept", "trace");

        // The stored text is the message, a line break and the trace. With an empty trace the line
        // break remains, which is why other tests compare with "plain\n".
        Assert.Equal([("Warn", "kept\ntrace")], Console.Logs);
        // The largest float stands for the end of the list whatever its length. Keeping a message
        // also switches the Session filter off, so the list replaces the session tree.
        Assert.Equal(float.MaxValue, Console.LogScroll.Y);
        Assert.False(Console.Filter["Session"]);

        Console.Filter["Log"] = true;
        Console.OnEngineLog("plain", "", LogLevel.Info, false);
        Assert.Equal(("Log", "plain\n"), Console.Logs[^1]);
    }

    [Fact]
    public void The_list_keeps_the_newest_messages_up_to_its_cap()
    {
        Console.Filter["Info"] = true;
        // Five messages over the cap push out m0 to m4, leaving m5 as the oldest and the one
        // numbered MaxLogs + 4 as the newest.
        for (var i = 0; i < LogConsole.MaxLogs + 5; i++)
            Console.OnLog("Info", $"m{i}", "");

        Assert.Equal(LogConsole.MaxLogs, Console.Logs.Count);
        Assert.Equal("m5\n", Console.Logs[0].Message);
        Assert.Equal($"m{LogConsole.MaxLogs + 4}\n", Console.Logs[^1].Message);
    }

    [Fact]
    public void The_panel_switches_levels_clears_the_list_and_tints_messages_by_type()
    {
        Options["Debug"] = true;
        _bed.Step();
        // The caption carries the state of the switch, so clicking "Warn-Off" turns Warn on.
        _gui.Click("Warn-Off");
        _gui.Click("Error-Off");
        Assert.True(Console.Filter["Warn"]);
        // Info was not switched on, so "quiet" is dropped on arrival. The two kept messages are
        // drawn by the step that follows.
        Console.OnLog("Warn", "careful", "");
        Console.OnLog("Error", "broken", "");
        Console.OnLog("Info", "quiet", "");
        _bed.Step();

        Assert.Equal(KVLogManager.WarnColor, _gui.Gui.DrawList.Single(d => d.Text == "careful\n").Color);
        Assert.Equal(KVLogManager.ErrorColor, _gui.Gui.DrawList.Single(d => d.Text == "broken\n").Color);
        Assert.DoesNotContain("quiet\n", _gui.Texts);

        _gui.Click("Clear");
        Assert.Empty(Console.Logs);
        // Clear empties the stored messages but leaves the type switches as they were.
        Assert.True(Console.Filter["Warn"]);
        Assert.True(Console.Filter["Error"]);

        _gui.Click("Close");
        Assert.False(Options["Debug"]);
    }

    [Fact]
    public void Engine_log_lines_of_this_game_reach_the_list_on_the_next_frame_and_a_facade_message_goes_to_the_engine_log_once()
    {
        Console.Filter["Error"] = true;
        Console.Filter["Warn"] = true;
        _bed.Headless.Log.ExpectError("engine trouble").ExpectError("facade trouble 7");

        EngineLog.Error("engine trouble");
        using (var other = new Glenspire.Testing.HeadlessGame())
        {
            // EngineLog is static and writes to the current game, so this warning belongs to the
            // other game although Warn is switched on in this console. The first game must be made
            // current again before the test goes on.
            other.MakeCurrent();
            EngineLog.Warn("another game's warning");
        }
        _bed.Headless.MakeCurrent();
        // Engine lines wait for the next frame; the list is still empty until the step below.
        Assert.Empty(Console.Logs);
        _bed.Step();
        Assert.Contains(("Error", "engine trouble\n"), Console.Logs);
        Assert.DoesNotContain(("Warn", "another game's warning\n"), Console.Logs);

        // The arguments are formatted into the text and the message reaches the list by way of the
        // engine log. Finding it exactly once shows that it is not also added directly.
        Console.OnLoggerLog("Error", "facade trouble {0}", 7);
        Console.OnLoggerLog("Debug", "not forwarded");
        _bed.Step(2);
        Assert.Single(Console.Logs, l => l.Message == "facade trouble 7\n");
        Assert.DoesNotContain(Console.Logs, l => l.Message.StartsWith("not forwarded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_session_tree_opens_by_dotted_path_and_masks_secrets()
    {
        ShellBed.Session["Player"]["Name"] = "Ann";
        ShellBed.Session["Player"]["Heroes"]["Knight"]["Level"] = 3;
        ShellBed.Session["Player"]["Token"] = "secret-token";
        ShellBed.Session["Player"]["Login"]["AuthID"] = "my-id";
        Options["Debug"] = true;
        _bed.Step();
        _gui.Click("Logger");
        Assert.True(Console.Filter["Session"]);
        // The row count with the branches still closed, compared below to show that opening Player
        // adds rows.
        var closed = Manager.TreeRows;

        _gui.Click("+", PlusIndexOf("Player"));
        _bed.Step();
        Assert.True(Manager.view["Player"]);
        Assert.Contains("Name : Ann", _gui.Texts);
        // The key stays visible and the value is replaced by the mask, in Player itself as well as
        // in the nested Login.
        Assert.Contains("Token : " + SecretKeys.Mask, _gui.Texts);
        Assert.DoesNotContain(_gui.Texts, t => t.Contains("secret-token", StringComparison.Ordinal));
        Assert.True(Manager.TreeRows > closed);

        // Each click needs a fresh index, because opening a container moves the rows below it and
        // turns its own "+" into "-". Knight has no row until Heroes is open, so it comes last.
        _gui.Click("+", PlusIndexOf("Login"));
        _gui.Click("+", PlusIndexOf("Heroes"));
        _gui.Click("+", PlusIndexOf("Knight"));
        _bed.Step();
        Assert.True(Manager.view["Player.Heroes.Knight"]);
        Assert.Contains("Level : 3", _gui.Texts);
        Assert.Contains("AuthID : " + SecretKeys.Mask, _gui.Texts);

        // A closed parent hides its open children, which show open again when it opens.
        _gui.Click("-", 0);
        Assert.DoesNotContain("Level : 3", _gui.Texts);
        // The open state is kept under the full dotted path, apart from whether the row is drawn,
        // so closing Player leaves Knight marked as open.
        Assert.True(Manager.view["Player.Heroes.Knight"]);
    }

    [Fact]
    public void A_click_is_taken_against_the_rows_of_its_own_frame_and_the_console_tells_which_row_it_toggled()
    {
        ShellBed.Session["Player"]["A"]["x"] = 1;
        ShellBed.Session["Player"]["B"]["y"] = 2;
        ShellBed.Session["Player"]["C"]["z"] = 3;
        Options["Debug"] = true;
        _bed.Step();
        _gui.Click("Logger");
        // Stays null until a row is toggled; switching to the tree does not count.
        Assert.Null(Manager.LastTreeChange);
        _gui.Click("+", PlusIndexOf("Player"));
        Assert.Equal("opened Player", Manager.LastTreeChange);

        // Aimed at B's row, but A goes before the click is handled: the rows move up and C sits where B was drawn.
        var b = _gui.Gui.DrawList.Where(d => d.Text == "+").ElementAt(PlusIndexOf("B(")).Rect.Center;
        // Taking A out after B's position was read makes the drawn frame and the handled frame
        // differ, which is the case under test.
        ShellBed.Session["Player"]["A"] = null;
        _gui.ClickAt(b);
        Assert.Equal("opened Player.C", Manager.LastTreeChange);
        Assert.False(Manager.view["Player.B"]);

        // Index 0 is the "-" of Player, so 1 is the open C below it.
        _gui.Click("-", 1);
        Assert.Equal("closed Player.C", Manager.LastTreeChange);
        // The bracket after the id keeps the search from matching another container whose name
        // merely begins with B.
        _gui.Click("+", PlusIndexOf("B("));
        Assert.Equal("opened Player.B", Manager.LastTreeChange);
        Assert.False(Manager.view["Player.C"]);
    }

    /// <summary>Which "+" of the drawn rows belongs to the container whose text starts with <paramref name="id"/>.</summary>
    private int PlusIndexOf(string id)
    {
        // Counts just the "+" texts, as GuiDriver.Click does with its index. For the texts "+",
        // "Heroes(", "+", "Login(" the id "Login" gives 1. Open containers show "-" and are not
        // counted.
        var plus = 0;
        var rows = _gui.Texts;
        // Stops one short of the end, since each "+" is judged by the text drawn right after it.
        for (var i = 0; i < rows.Count - 1; i++)
        {
            if (rows[i] != "+")
                continue;
            if (rows[i + 1].StartsWith(id, StringComparison.Ordinal))
                return plus;
            plus++;
        }
        // Reached when the container is not drawn or is already open; the message lists the texts
        // of the last frame.
        throw new Xunit.Sdk.XunitException($"no closed row {id}; drawn: {string.Join(" | ", rows)}");
    }
}
