/*
 * Drives the ServerSelect screen through its drawn GUI and checks what it leaves in preferences,
 * scenes and the runtime's server selection. Open starts a fresh HeadlessGame over the one shared
 * preference store, so a second Open in a test stands for the next launch with the earlier choices
 * kept. The loading scene is replaced by a counter, which makes _splashLoads the sign that a start
 * went through. Clicks go by caption through GuiDriver, while the text fields, which have no
 * caption, are found by box position.
 */
using Glenspire.DevTools;
using Glenspire.Engine.Input;
using Glenspire.Engine.Preferences;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.DevTools;

public class ServerSelectTests : IDisposable
{
    /// <summary>
    /// Outlives every Open of a test, which is what carries choices from one start to the next.
    /// </summary>
    private readonly MemoryPreferenceStore _preferences = new();
    private HeadlessGame _game = null!;
    private GuiDriver _gui = null!;
    /// <summary>
    /// Counts over the whole test and is not reset by Open, so tests that reopen assert it before
    /// doing so.
    /// </summary>
    private int _splashLoads;

    private ServerSelect Select { get; set; } = null!;

    /// <summary>
    /// _game is null until Open has run, so a test has to call Open before it ends.
    /// </summary>
    public void Dispose() => _game.Dispose();

    /// <summary>A new start of the selector over the same preferences.</summary>
    private void Open()
    {
        // The first call finds no game; later calls close the previous one before a new runtime
        // takes over the preferences.
        _game?.Dispose();
        _game = new HeadlessGame();
        // Must come before the scene load, since the selector reads its stored options and sign-in
        // when it starts.
        _game.Runtime.Preferences = _preferences;
        _game.Runtime.Scenes.Register(LoadingScene.Name, _ => _splashLoads++);
        // Stores the component of the latest start, so Select points to a new object after each
        // Open.
        _game.Runtime.Scenes.Register("ServerSelect", rt => Select = rt.CreateObject("ServerSelect").AddComponent<ServerSelect>());
        _game.Runtime.Scenes.Load("ServerSelect");
        _game.Step(2);
        _gui = new GuiDriver(_game.Runtime, () => _game.Step());
    }

    /// <summary>
    /// Read from the texts on screen, so the order is the drawing order and the suffix shows the
    /// current state.
    /// </summary>
    private List<string> Toggles => _gui.Texts.Where(t => t.EndsWith("-On", StringComparison.Ordinal) || t.EndsWith("-Off", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_first_start_offers_the_five_options_with_all_but_SendLog_on_a_guest_sign_in_and_the_build_entries()
    {
        Open();

        Assert.Equal(["SaveSlot-On", "Cheat-On", "CheatKV-On", "Logger-On", "SendLog-Off"], Toggles);
        Assert.Equal("Guest", Select.authType);
        Assert.Equal("", Select.authID);
        Assert.Equal(ServerList.Count, Select.addrs.Length);
        Assert.Equal("http://127.0.0.1:5000/", Select.addrs[0]);
        // InitialEntry counts from 1, hence the minus one for the array index.
        Assert.Equal(Select.addrs[ServerList.InitialEntry - 1], Select.addr);
        Assert.Contains("세이브없음", _gui.Texts);
    }

    [Fact]
    public void The_debugging_preset_starts_the_game_and_its_extra_option_shows_on_the_next_start()
    {
        Open();
        // Switched on by hand first, yet off again on the next start: the preset replaces the
        // choices made on screen instead of adding to them.
        _gui.Click("SendLog-Off");
        _gui.Click("디버깅");

        Assert.Equal(ServerSelect.DebugPreset, _preferences.GetString("TagOptions"));
        Assert.Equal(1, _splashLoads);

        Open();
        Assert.Equal(["SaveSlot-On", "Cheat-On", "CheatKV-Off", "Logger-On", "SendLog-Off", "CheatEx-On"], Toggles);
    }

    /// <summary>
    /// Each listed caption is on at a first start, so a click switches it off. Turning off Cheat
    /// and CheatKV leaves SaveSlot and Logger, stored as "SaveSlot/Logger/"; SendLog is off from
    /// the start and adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "SaveSlot-On", "Cheat-On", "CheatKV-On", "Logger-On" }, "")]
    [InlineData(new[] { "Cheat-On", "CheatKV-On" }, "SaveSlot/Logger/")]
    public void OK_stores_the_chosen_options_in_order_and_an_empty_choice_switches_none_on_next_time(string[] clicks, string stored)
    {
        Open();
        foreach (var caption in clicks)
            _gui.Click(caption);
        _gui.Click("OK");

        Assert.Equal(stored, _preferences.GetString("TagOptions"));
        // The key has to exist even for an empty choice, because a missing key means a first
        // start, which would bring four options back on.
        Assert.True(_preferences.HasKey("TagOptions"));
        Assert.Equal(1, _splashLoads);
        Open();
        // Each stored name ends in a slash, so the empty last piece is dropped before counting:
        // two toggles for the second case, none for the first.
        Assert.Equal(stored.Split('/', StringSplitOptions.RemoveEmptyEntries).Length, Toggles.Count(t => t.EndsWith("-On", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_sign_in_id_is_stored_without_blanks_and_the_kind_as_typed()
    {
        _preferences.SetString(LoginCommands.AuthPref, "Google");
        Open();
        Assert.Equal("Google", Select.authType);

        // Field 1 is the id and field 0 the kind. The step after typing lets the screen take in
        // the characters before the focus moves.
        _gui.ClickAt(FieldCentre(1));
        InputState.Of(_game.Runtime).Type(" dev 42 ");
        _game.Step();
        _gui.ClickAt(FieldCentre(0));
        // Typed behind the stored "Google", and the blank survives here, unlike in the id.
        InputState.Of(_game.Runtime).Type(" X");
        _game.Step();

        Assert.Equal("dev42", Select.authID);
        Assert.Equal("dev42", _preferences.GetString(LoginCommands.AuthIdPref));
        Assert.Equal("Google X", _preferences.GetString(LoginCommands.AuthPref));
    }

    [Fact]
    public void A_server_button_only_fills_the_field_and_a_start_hands_the_address_on()
    {
        Open();
        _gui.Click("http://127.0.0.1:5000/");

        Assert.Equal("http://127.0.0.1:5000/", Select.addr);
        Assert.False(_preferences.HasKey("TagOptions"));
        // Still null because the address is handed over by a start, not by picking a server.
        Assert.Null(ServerSelection.Of(_game.Runtime).BaseAddress);
        Assert.Equal(0, _splashLoads);

        _gui.Click("플레이테스트");
        Assert.Equal("http://127.0.0.1:5000/", ServerSelection.Of(_game.Runtime).BaseAddress);
        Assert.Equal(ServerSelect.PlayTestPreset, _preferences.GetString("TagOptions"));
    }

    [Theory]
    [InlineData("http://192.168.0.20:5000/")]
    [InlineData("ftp://game.example/")]
    public void An_address_the_client_would_refuse_starts_nothing_and_says_why(string address)
    {
        Open();
        // Set directly on the component, so the refusal is tested at the start itself and not at
        // the typing.
        Select.addr = address;
        _gui.Click("OK");

        Assert.Equal(0, _splashLoads);
        Assert.False(_preferences.HasKey("TagOptions"));
        Assert.NotNull(Select.Problem);
        Assert.Contains(_gui.Texts, t => t.StartsWith("Not started", StringComparison.Ordinal));
    }

    [Fact]
    public void The_save_button_deletes_slot_1_only_when_there_is_one()
    {
        Open();
        _gui.Click("세이브없음");
        Assert.False(_preferences.HasKey("Player1"));

        _preferences.SetString("Player1", "{}");
        _preferences.SetString("Player2", "{}");
        // The caption follows the stored slot, so a redraw is needed before the button can be
        // found under its delete caption.
        _game.Step();
        _gui.Click("세이브삭제");

        Assert.False(_preferences.HasKey("Player1"));
        Assert.True(_preferences.HasKey("Player2"));
        Assert.Contains("세이브없음", _gui.Texts);
    }

    [Fact]
    public void Without_a_Hangul_face_the_captions_are_English()
    {
        Open();
        var metrics = new Glenspire.Engine.UI.FixedTextMetrics();
        // Only this one character is missing. It occurs in the debugging caption but not in the
        // save caption, so the first turns English and the second stays Korean: the choice is made
        // per caption.
        metrics.Missing.Add('디');
        Glenspire.Engine.UI.UIContext.Of(_game.Runtime).TextMetrics = metrics;
        _game.Step();

        Assert.Contains("Debugging", _gui.Texts);
        Assert.Contains("세이브없음", _gui.Texts);
    }

    /// <summary>The middle of the <paramref name="index"/>th text field box (the boxes drawn in the field colour, in order).</summary>
    private System.Numerics.Vector2 FieldCentre(int index)
    {
        // With five toggles the fields are boxes 5, 6 and 7; an extra option shifts them by one,
        // so the count is taken afresh on each call.
        var toggles = Toggles.Count;
        // Boxes in draw order: one per toggle button, then the two sign-in fields and the address field.
        var boxes = _gui.Gui.DrawList.Where(d => d.Kind == Glenspire.Engine.UI.Immediate.GuiDrawKind.Box).ToList();
        return boxes[toggles + index].Rect.Center;
    }
}
