/*
 * Wires a screen made from a template to small handlers that echo each widget's events into labels
 * or the log, then fills its list with rows. Build installs the boot options first, because the
 * screen is instantiated from the runtime's templates afterwards. Widgets are looked up by child
 * name through Find, and handlers write back through SetText. When the autoplay switch is on,
 * Build also replaces the runtime's input device with a script that drives those same widgets by
 * counting its own reads.
 */
using System.Globalization;
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Shell;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The UI kit's demo: the screen template "Canvases/UiDemo" with colour-tagged text (a line in Korean), images, a
/// slider, buttons, an input field and a scroll view filled with rows from "Canvases/UiDemoRow". With the
/// environment variable GLENSPIRE_UI_AUTOPLAY=1 a short scripted pointer and keyboard sequence stands in for the
/// player (press the button, type into the field, drag the slider, scroll the list), so a run without a person
/// shows every widget reacting.
/// </summary>
public sealed class UiDemoScene : IDemoScene
{
    private static readonly string[] Swatches = ["#06D6A0", "#EF476F", "#FFD166", "#118AB2", "#C77DFF"];

    public string Name => "ui";

    public string Description => "UI kit: a screen from JSON with text, images, slider, buttons, input field and scroll view";

    public void Build(GameRuntime runtime)
    {
        GameBoot.Install(runtime, new GameBootOptions { Screens = true });
        var screen = runtime.Templates.Instantiate("Canvases/UiDemo");
        if (screen is null)
        {
            return;
        }
        // The click handler captures this local, so the count lives as long as the listener does
        // and starts at zero again with each Build.
        var clicks = 0;
        Find<Button>(screen, "Button")?.OnClick.AddListener(() => SetText(screen, "Clicks", $"Clicks: {++clicks}"));
        Find<Button>(screen, "GreyButton")?.OnClick.AddListener(() => EngineLog.Warn("An unusable button was clicked."));
        Find<Slider>(screen, "Slider")?.OnValueChanged.AddListener(v => SetText(screen, "SliderLabel", $"Volume: {v.ToString("0", CultureInfo.InvariantCulture)}%"));
        if (Find<InputField>(screen, "Input") is { } input)
        {
            input.OnValueChanged.AddListener(t => SetText(screen, "Echo", t.Length == 0 ? "You typed: (nothing yet)" : $"You typed: <color=#FFD166>{t}</color>"));
            input.OnEndEdit.AddListener(t => EngineLog.Info($"Input field edit ended: '{t}'"));
        }
        var content = screen.FindChild("Scroll")?.FindChild("Viewport")?.FindChild("Content");
        // Without a content object the condition fails at once and no rows are made; otherwise
        // rows are numbered 1 to 24.
        for (var i = 1; content is not null && i <= 24; i++)
        {
            var row = runtime.Templates.Instantiate("Canvases/UiDemoRow", content);
            if (row is null)
            {
                break;
            }
            row.Name = $"Row{i}";
            // The row number starts at 1, so row 1 takes the second swatch and row 5 wraps round
            // to the first (5 % 5 = 0).
            var swatch = Swatches[i % Swatches.Length];
            row.FindChild("Swatch")!.GetComponent<Image>()!.Color = HtmlColor.TryParse(swatch, out var c) ? c : Engine.Geometry.Color.White;
            // Rows 3, 6, 9 and so on are in Korean, which puts both scripts in one list; row 3
            // shows level 21.
            row.FindChild("Label")!.GetComponent<Text>()!.Content = i % 3 == 0
                ? $"영웅 {i} - <color={swatch}>레벨 {i * 7}</color>"
                : $"Hero {i} - <color={swatch}>level {i * 7}</color>";
        }
        screen.AddComponent<BackKeyLogger>();
        if (DemoStage.AutoplayOn("GLENSPIRE_UI_AUTOPLAY"))
        {
            InputState.Of(runtime).Device = new Autoplay(screen);
        }
    }

    /// <summary>
    /// Gives null when either the child or its component is missing, which lets the callers skip a
    /// widget with "?." instead of failing.
    /// </summary>
    private static T? Find<T>(GameObject screen, string child)
        where T : class => screen.FindChild(child)?.GetComponent<T>();

    private static void SetText(GameObject screen, string child, string text)
    {
        if (Find<Text>(screen, child) is { } t)
        {
            t.Content = text;
        }
    }

    /// <summary>Logs the back key, the way a screen would close its newest window.</summary>
    public sealed class BackKeyLogger : Component
    {
        protected override void OnFrame()
        {
            if (InputState.Of(Runtime).BackPressed)
            {
                EngineLog.Info("Back key pressed.");
            }
        }
    }

    /// <summary>A scripted pointer and keyboard, frame by frame.</summary>
    private sealed class Autoplay(GameObject screen) : IInputDevice
    {
        private int _frame;

        /// <summary>
        /// Time is counted in calls, not seconds. The cases are tested from the top, so "&lt; 20"
        /// means frames 10 to 19, and a new step must go in at its place in the order.
        /// </summary>
        public void Read(InputState state)
        {
            _frame++;
            state.PointerPresent = true;
            switch (_frame)
            {
                case < 10:
                    state.PointerPosition = Center("Badge");
                    break;
                case < 20:
                    state.PointerPosition = Center("Button");
                    // Two separate presses, frames 12 to 13 and 16 to 17; the release between them
                    // is what makes them two clicks.
                    state.PrimaryHeld = _frame is (>= 12 and < 14) or (>= 16 and < 18);
                    break;
                case < 30:
                    state.PointerPosition = Center("Input");
                    state.PrimaryHeld = _frame is >= 22 and < 24;
                    // Typing waits until the press of frames 22 and 23 on the field has been
                    // released, and happens on one frame so the text is entered once.
                    if (_frame == 26)
                    {
                        state.Type("Ayla, 용사 Lv.9");
                    }
                    break;
                case < 50:
                    var slider = UILayout.ScreenRect(screen.FindChild("Slider")!);
                    // The press begins at frame 31 with t held at 0, then t runs from 0 at frame
                    // 32 to 1 at frame 46. The pointer goes from 40% to 75% of the slider's width;
                    // at frame 39, t is 0.5 and it stands at 57.5%.
                    var t = Math.Clamp((_frame - 32) / 14f, 0f, 1f);
                    state.PointerPosition = new Vector2(slider.X + (slider.Width * (0.4f + (0.35f * t))), slider.Center.Y);
                    // Released for frames 48 and 49, before the pointer jumps to the scroll view,
                    // whose case doesn't set the button state.
                    state.PrimaryHeld = _frame is >= 31 and < 48;
                    break;
                case < 80:
                    var scroll = UILayout.ScreenRect(screen.FindChild("Scroll")!);
                    state.PointerPosition = scroll.Center;
                    if (_frame is 55 or 60 or 65)
                    {
                        state.Scroll(new Vector2(0f, -1f));
                    }
                    break;
                default:
                    // The pointer rests 30 units right of the button's centre from frame 80, and
                    // from frame 110 the press is held for the rest of the run.
                    state.PointerPosition = Center("Button") + new Vector2(30f, 0f);
                    state.PrimaryHeld = _frame >= 110;
                    break;
            }
        }

        private Vector2 Center(string child) => DemoStage.CenterOf(screen.FindChild(child));
    }
}
