using System.Diagnostics;
using System.Globalization;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Net;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Preferences;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Tamer;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The drawing benchmark, by hand: the game's view (map, camera, screens, HP bars) of our busiest stage, stage
/// <see cref="Level"/> played as a cleared stage by a new account, its heroes in their holdings, with
/// <see cref="Monsters"/> of the stage's monsters (a number given after the scene's name replaces it) spread along
/// its path, walking round it; they take every hit but cannot fall, and the waves stop, so the field stays full. After
/// <see cref="WarmUpFrames"/> frames, once every Tamer on the field has called each kind of beast its skills can call
/// and the last <see cref="QuietSeconds"/> of the field's time were steady, it draws
/// <see cref="MeasuredFrames"/> frames as fast as it can and logs one line
/// "Draw benchmark: fps F (median frame M ms, slowest tenth S ms; median world W ms, screens U ms, present P ms; processor
/// C ms a frame, T ms of it on the game's thread, B B allocated on it; outside drawing O ms a frame, Q µs a monster) over N
/// frames at WxH; monsters X, renderers R, meshes drawn D (F faces); load L" (world, screens and present: the window's drawing
/// of the world, of the screens and the hand-over of the picture, see <see cref="DrawTimes"/>)
/// (the machine's load average where the system tells it), then the program quits.
/// Run it in Release: <c>dotnet run -c Release --project src/Glenspire.Desktop -- --scene drawbench</c>. With
/// "MONSTERS,MINUTES" as its argument it runs the memory soak instead (see <see cref="DrawBench.SoakMinutes"/>).
/// </summary>
public sealed class DrawBenchScene : IDemoScene
{
    /// <summary>The stage drawn: the busiest of our data.</summary>
    public const int Level = 50;

    /// <summary>The monsters on the field unless the scene's argument says otherwise.</summary>
    public const int Monsters = 300;

    /// <summary>Frames drawn before the measure, so meshes are on the card and pools have filled.</summary>
    public const int WarmUpFrames = 120;

    /// <summary>
    /// Seconds of the field's time before the measure in which no frame made more than <see cref="MakingBytes"/>, the
    /// last of the beasts' first calls among them: a kind's first call makes the beast's unit, meshes and poses (about
    /// a hundred kilobytes each; a beast called again reuses them), and a beast's first dismissal makes its parting
    /// effect, so the measured frames are the field's steady state.
    /// </summary>
    public const double QuietSeconds = 10;

    /// <summary>
    /// Seconds of real time after which a field that has not settled is measured all the same: its clock stands
    /// still (a pause that never ends), it never goes quiet, or a Tamer's draws have left a kind uncalled so long.
    /// </summary>
    public const double GiveUpSeconds = 300;

    /// <summary>More than a steady frame makes (a beast called again makes under a kilobyte): the making of a unit, its meshes or poses.</summary>
    public const long MakingBytes = 16 * 1024;

    /// <summary>The frames measured.</summary>
    public const int MeasuredFrames = 600;

    /// <summary>The game's scene, which this scene loads on its first frame.</summary>
    public const string GameScene = "Game";

    // Health no hit takes away within a run.
    private const double Unbreakable = 1e15;

    public string Name => "drawbench";

    public string Description => "the drawing benchmark: the busiest stage with a full field, 600 frames, then a \"Draw benchmark\" line (--scene drawbench [MONSTERS])";

    public void Build(GameRuntime runtime)
    {
        // "MONSTERS" or "MONSTERS,MINUTES" (the second runs the memory soak instead of the frame measure).
        var given = (SceneArguments.Of(runtime) ?? "").Split(',');
        var monsters = int.TryParse(given[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : Monsters;
        var minutes = given.Length > 1 && int.TryParse(given[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 0;
        runtime.Preferences = new MemoryPreferenceStore();
        runtime.Preferences.SetInt("IsEU", 0);
        DemoStage.StartBattle(runtime, DemoStage.Battle with
        {
            Game = new PZGame(),
            AllManagers = true,
            Server = new GameServerSettings(),
            Network = new FixedNetworkStatus(false),
            // No server: its posts are refused without leaving the process, so a server someone runs at the game's
            // address does not sign this game in, and the measured frames hold no network work.
            ServerTransport = new RefusingTransport(),
        });
        DemoStage.LoadModels(runtime, DemoStage.BoundModels());
        runtime.Scenes.Register(GameScene, game =>
        {
            game.CreateObject("World").AddComponent<PZWorld>();
            GameView.Build(game);
            MapGenerator.InitMapGenerator();
            var bench = game.CreateObject("DrawBench").AddComponent<DrawBench>();
            bench.Monsters = monsters;
            bench.SoakMinutes = minutes;
        });
        runtime.CreateObject("DrawBenchLoader").AddComponent<SceneLoader>().Scene = GameScene;
    }

    /// <summary>Starts the stage, fills the field, then times the frames and reports.</summary>
    private sealed class DrawBench : Component
    {
        private readonly List<double> _frames = new(MeasuredFrames);
        private readonly List<double> _world = new(MeasuredFrames);
        private readonly List<double> _overlay = new(MeasuredFrames);
        private readonly List<double> _present = new(MeasuredFrames);
        private TimeSpan _cpuStart;
        private double _threadStart;
        private long _bytesStart;
        private double _drawingProcessor;
        private int _meshDraws;
        private int _meshFaces;
        private readonly Stopwatch _clock = new();
        private int _phase;
        private int _count;
        private double _filledAt;
        private double _filledAtReal;
        private long _warmUpBytes;
        private double _madeAt;
        private bool _settled;
        // Each Tamer's kinds seen out since the fill.
        private readonly HashSet<(Unit Tamer, string Kind)> _called = new();

        public int Monsters { get; set; } = DrawBenchScene.Monsters;

        /// <summary>Minutes of the memory soak; 0 measures the frames instead.</summary>
        public int SoakMinutes { get; set; }

        private readonly Stopwatch _soak = new();
        private int _soakMinute;
        private long _soakFrames;
        private double _residentAtFive;
        private long _soakBytesStart;
        private long _soakFramesStart;
        private bool _soakSettled;
        private bool _soakSettledSince;

        protected override void OnFrame()
        {
            switch (_phase)
            {
                case 0:
                    StartStage();
                    _phase = 1;
                    break;
                case 1:
                    if (WorldUtil.GetMonsters(PZWorld.inst).Any())
                    {
                        Fill();
                        _filledAt = Runtime.Time.Time;
                        _madeAt = _filledAt;
                        _filledAtReal = Runtime.Time.UnscaledTime;
                        _phase = 2;
                    }
                    else if (++_count > 20_000)
                    {
                        EngineLog.Error("Draw benchmark: the stage sent no monster");
                        (Runtime as GameRuntime)?.RequestQuit();
                    }
                    break;
                case 2:
                    EndBossEntrance();
                    // As fast as the window draws: no frame waits for the next one's time.
                    Runtime.Time.TargetFrameRate = 0;
                    if (SoakMinutes > 0)
                    {
                        _phase = 5;
                        _soak.Start();
                        _soakBytesStart = GC.GetAllocatedBytesForCurrentThread();
                        break;
                    }
                    bool settled = Settled();
                    if (++_count >= WarmUpFrames && settled)
                    {
                        _phase = 3;
                        _count = 0;
                        _clock.Restart();
                        _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                        _threadStart = ThreadMilliseconds();
                        _bytesStart = GC.GetAllocatedBytesForCurrentThread();
                    }
                    break;
                case 3:
                    // Looked at now and then: the read makes a placeholder, which would count in the frame's bytes.
                    if (_frames.Count % 60 == 0)
                        EndBossEntrance();
                    Runtime.Time.TargetFrameRate = 0;
                    _frames.Add(_clock.Elapsed.TotalMilliseconds);
                    _clock.Restart();
                    // The times of the frame drawn since the last one.
                    var times = DrawTimes.Of((GameRuntime)Runtime);
                    _world.Add(times.WorldMilliseconds);
                    _overlay.Add(times.OverlayMilliseconds);
                    _present.Add(times.PresentMilliseconds);
                    _drawingProcessor += times.DrawingProcessorMilliseconds;
                    _meshDraws = times.MeshDraws;
                    _meshFaces = times.MeshFaces;
                    if (_frames.Count >= MeasuredFrames)
                    {
                        Report();
                        _phase = 4;
                        (Runtime as GameRuntime)?.RequestQuit();
                    }
                    break;
                case 5:
                    Soak();
                    break;
            }
        }

        /// <summary>
        /// Whether the field has settled: every Tamer on it has called each kind its skills can call at least once
        /// (<see cref="EveryKindCalled"/>), and the last <see cref="QuietSeconds"/> of the field's time passed without
        /// a frame that made more than <see cref="MakingBytes"/> on the game's thread. Called once a frame until it
        /// is true, and true from then on. A field that has not settled after <see cref="GiveUpSeconds"/> of real time
        /// is taken as settled.
        /// </summary>
        private bool Settled()
        {
            if (_settled)
                return true;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var time = Runtime.Time.Time;
            if (_warmUpBytes > 0 && bytes - _warmUpBytes > MakingBytes)
                _madeAt = time;
            bool called = EveryKindCalled();
            // From after the look, so its own bytes never count as the field's.
            _warmUpBytes = GC.GetAllocatedBytesForCurrentThread();
            _settled = called && time - _madeAt >= QuietSeconds || Runtime.Time.UnscaledTime - _filledAtReal >= GiveUpSeconds;
            return _settled;
        }

        /// <summary>
        /// Whether every Tamer on the field has had a beast of each kind its skills can call out at least once since
        /// the fill (looked at each frame: a beast stays out for many seconds); true for a field without a Tamer.
        /// </summary>
        private bool EveryKindCalled()
        {
            bool every = true;
            foreach (var hero in WorldUtil.GetHeroes(PZWorld.inst))
            {
                if (hero.GameObject.GetComponent<Tamer>() is null)
                    continue;
                var e = hero.entity;
                foreach (var kind in TamerKeys.Kinds)
                {
                    if (!Tamer.CanCall(e, kind))
                        continue;
                    if (Tamer.IsOut(e, kind))
                        _called.Add((hero, kind));
                    else if (!_called.Contains((hero, kind)))
                        every = false;
                }
            }
            return every;
        }

        private int Components()
        {
            var all = new List<Component>();
            Runtime.FindComponents(all, includeInactive: true);
            return all.Count;
        }

        /// <summary>
        /// The memory soak: the full field at the game's own 60 frames a second for <see cref="SoakMinutes"/> minutes,
        /// a line "Draw soak at M min: ..." each minute and "Draw soak: resident from 5 to M min: +X MB ..." at the end.
        /// </summary>
        private void Soak()
        {
            Runtime.Time.TargetFrameRate = 60;
            if (++_soakFrames % 60 == 0)
                EndBossEntrance();
            // The settled minutes count from the frame the field settled, as the benchmark's frames begin after it.
            if (!_soakSettled && Settled())
            {
                _soakSettled = true;
                _soakSettledSince = true;
                _soakFramesStart = _soakFrames;
                _soakBytesStart = GC.GetAllocatedBytesForCurrentThread();
            }
            var minute = (int)_soak.Elapsed.TotalMinutes;
            if (minute == _soakMinute)
                return;
            _soakMinute = minute;
            // The game's own bytes since the last line: counted before this line is made and from after it.
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - _soakBytesStart) / Math.Max(1, _soakFrames - _soakFramesStart);
            var since = !_soakSettled ? "since the last line, the field not settled yet" : _soakSettledSince ? "since the field settled" : "since the last line";
            _soakSettledSince = false;
            var info = GC.GetGCMemoryInfo();
            var large = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3] : default;
            var resident = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
            if (minute == Math.Min(5, SoakMinutes))
                _residentAtFive = resident;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Draw soak at {minute} min: resident {resident:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB (large objects {large.SizeAfterBytes / 1048576.0:0.0} MB, {large.FragmentationAfterBytes / 1048576.0:0.0} MB of it free), collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, {_soakFrames / Math.Max(1.0, _soak.Elapsed.TotalSeconds):0.0} fps, meshes on the card {DrawTimes.Of((GameRuntime)Runtime).MeshesLoaded} ({DrawTimes.Of((GameRuntime)Runtime).MeshUploads} uploads so far), components {Components()}, {bytes} B a frame on the game's thread {since}; load {Load()}"));
            if (minute >= SoakMinutes)
            {
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Draw soak: resident from {Math.Min(5, SoakMinutes)} to {minute} min: {resident - _residentAtFive:+0.0;-0.0} MB; monsters {WorldUtil.GetMonsters(PZWorld.inst).Count()}"));
                _phase = 4;
                (Runtime as GameRuntime)?.RequestQuit();
            }
            _soakFramesStart = _soakFrames;
            _soakBytesStart = GC.GetAllocatedBytesForCurrentThread();
        }

        private static void StartStage()
        {
            var account = PZGameSaver.NewAccount();
            account["ClearStage"] = Level;
            account["MaxClearStage"] = Level;
            // An account that has answered the store-rating prompt: the prompt would hold the stage start.
            account["RatingRequest"]["Count"] = PZGame.RatingRequestAnswers;
            KVGame.session["Player"] = account;
            var start = KVEntity.Empty;
            start["GameStart"] = true;
            start["Stage"] = Level;
            KVGame.Command("UpdatePlayer", start);
        }

        private static void EndBossEntrance()
        {
            // Asked without the placeholders of absent keys, so the look adds nothing to the frames' bytes.
            if (KVGame.session.IsExistChild("Events") && KVGame.session["Events"].IsExistChild("Boss"))
                KVGame.Command("EndBossEvent", KVEntity.Empty);
        }

        private void Fill()
        {
            var world = PZWorld.inst!;
            var first = WorldUtil.GetMonsters(world).First();
            string path = first.entity["MoveContext"]["Path"].ToString();
            // No more waves: every pending group is closed (closing the last one of a wave starts the next).
            for (int i = 0; i < 100 && StageManager.HasPendingGroup; i++)
                StageManager.ClearAllMonster();
            StageManager.ClearMonster();
            var names = StageMonsters();
            int points = Math.Max(1, world.GetPathCount(path));
            var random = new Random(50);
            for (int n = 0; WorldUtil.GetMonsters(world).Count() < Monsters && n <= Monsters * 10; n++)
            {
                var move = KVEntity.Empty;
                move["Path"] = path;
                int index = random.Next(points);
                move["PathIndex"] = index;
                StageManager.MakeMonster(names[n % names.Count], world.GetPath(index, path), move);
            }
            foreach (var unit in WorldUtil.GetMonsters(world).Skip(Monsters).ToList())
                world.RemoveUnit(unit);
            foreach (var unit in WorldUtil.GetMonsters(world))
            {
                var e = unit.entity;
                e["MaxHP"] = Unbreakable;
                e["HP"] = Unbreakable;
                e["RealHP"] = Unbreakable;
            }
        }

        /// <summary>The monsters the stage's row names, bosses left out.</summary>
        private static List<string> StageMonsters()
        {
            var row = KVSystem.GetEntity("Stages", StageManager.StageRowID(Level));
            var names = new List<string>();
            for (int i = 1; i <= StageManager.StageMonsters; i++)
            {
                var name = row["Monster" + i.ToString(CultureInfo.InvariantCulture)];
                if (name && !KVSystem.GetEntity("Monsters", name.ToString())["Boss"])
                    names.Add(name.ToString());
            }
            return names;
        }

        private void Report()
        {
            // The bytes first: reading the process's times makes objects of its own, which are not the frames'.
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - _bytesStart) / _frames.Count;
            var total = _frames.Sum();
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _frames.Count;
            var thread = (ThreadMilliseconds() - _threadStart) / _frames.Count;
            var monsters = WorldUtil.GetMonsters(PZWorld.inst).Count();
            // The game's thread's processor time less its drawing: the game's own work a frame. Where the system does
            // not tell a thread's time finely, the frame's time less the window's drawing of it.
            var outside = _drawingProcessor > 0
                ? thread - (_drawingProcessor / _frames.Count)
                : (total - _world.Sum() - _overlay.Sum() - _present.Sum()) / _frames.Count;
            var sorted = _frames.Order().ToList();
            var renderers = new List<Renderer>();
            Runtime.FindComponents(renderers);
            var app = Runtime.App;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Draw benchmark: fps {_frames.Count / (total / 1000.0):0.0} (median frame {sorted[sorted.Count / 2]:0.00} ms, slowest tenth {sorted[sorted.Count * 9 / 10]:0.00} ms; median world {Median(_world):0.00} ms, screens {Median(_overlay):0.00} ms, present {Median(_present):0.00} ms; processor {cpu:0.00} ms a frame, {thread:0.00} ms of it on the game's thread, {bytes} B allocated on it; outside drawing {outside:0.00} ms a frame, {outside * 1000.0 / Math.Max(1, monsters):0.00} µs a monster) over {_frames.Count} frames at {app.ScreenWidth}x{app.ScreenHeight}; monsters {monsters}, renderers {renderers.Count(r => r.IsDrawn)}, meshes drawn {_meshDraws} ({_meshFaces} faces); load {Load()}"));
        }

        private static double Median(List<double> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

        /// <summary>The processor time of this thread so far where the system tells it (Linux), else 0.</summary>
        private static double ThreadMilliseconds()
        {
            if (Glenspire.Engine.Raylib.ThreadClock.Milliseconds() is var fine and > 0)
                return fine;
            try
            {
                if (!File.Exists("/proc/thread-self/stat"))
                    return 0;
                var stat = File.ReadAllText("/proc/thread-self/stat");
                // The fields after the command name, which is in parentheses: utime and stime are the 12th and 13th.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
            }
            catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException)
            {
                return 0;
            }
        }

        private static string Load()
        {
            try
            {
                return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
            }
            catch (IOException)
            {
                return "unknown";
            }
        }
    }
}
