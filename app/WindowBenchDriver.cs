using System.Diagnostics;
using System.Globalization;
using Nestling.Backend;
using Nestling.Engine;
using Vexa.Nestling;

namespace Nestling.App;

/// <summary>
/// For the window benches: with NESTLING_WINDOW_BENCH set the window plays levels through their answers
/// by itself, between frames (after each is on the screen), and prints what the bench reads.
/// "play": the level opened with --level is played once; it prints the time of every play frame (from one
/// frame on the screen to the next) and the area drawn per play frame in window areas, then quits.
/// "soak:MINUTES": level after level (the next one each time a result, a loss or the time limit ends an
/// attempt) for that long; after each attempt it collects the garbage fully and prints the live heap and
/// the resident set, then quits.
/// </summary>
internal static class WindowBenchDriver
{
    public const string Variable = "NESTLING_WINDOW_BENCH";
    private const int SettleFrames = 60;

    public static void AttachIfAsked(NestlingGame game)
    {
        var asked = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(asked)) return;
        double soakMinutes = 0;
        if (asked.StartsWith("soak:", StringComparison.Ordinal)
            && (!double.TryParse(asked[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out soakMinutes) || soakMinutes <= 0))
        {
            Console.Error.WriteLine($"nestling: {Variable}={asked}: soak needs minutes, e.g. soak:5");
            QuitOnceRunning(game);
            return;
        }
        if (soakMinutes == 0 && asked != "play")
        {
            Console.Error.WriteLine($"nestling: {Variable}={asked}: play or soak:MINUTES");
            QuitOnceRunning(game);
            return;
        }
        var driver = new Driver(game, soakMinutes);
        game.Presented += driver.AfterFrame;
    }

    // the world starts afresh as the window opens: the request goes in once frames run
    private static void QuitOnceRunning(NestlingGame game) => game.Presented += () => game.World.RequestQuit();

    private sealed class Driver(NestlingGame game, double soakMinutes)
    {
        private readonly Stopwatch _frameClock = new();
        private readonly Stopwatch _soakClock = Stopwatch.StartNew();
        private readonly List<double> _playFrameMs = new();
        private readonly List<(int Stage, int Level)> _levels = NeLevelChecker.FindLevels().Select(l => (l.Stage, l.Level)).ToList();
        private NeStageGameLevel? _level;
        private Task? _opening;
        private int _settle, _next, _attempts, _resultFrames;
        private bool _playing;
        private double _playStart, _drawnAreas;

        public void AfterFrame()
        {
            double ms = _frameClock.IsRunning ? _frameClock.Elapsed.TotalMilliseconds : 0;
            _frameClock.Restart();
            var world = game.World;
            if (_playing)
            {
                _playFrameMs.Add(ms);
                var (w, h) = game.WindowSize;
                if (w > 0 && h > 0) _drawnAreas += game.LastFrameDrawnPixels / ((double)w * h);
                if (NeNetDataCenter.GameState == eGameState.Playing && world.Clock.GameTime - _playStart < _level!.Setting.MaxPlayTime + 3) return;
                _playing = false;
                AttemptEnded();
                return;
            }
            // the result popup comes up and is looked at for a moment, as a pupil would, before the next level
            if (_resultFrames > 0 && --_resultFrames == 0) OpenNext();
            if (_resultFrames > 0 || _opening is { IsCompleted: false }) return;
            if (NeStageGameLevel.Instance is not { IsStarted: true } level || level == _level) return;
            // the first frames after opening still finish tweens and fades
            if (++_settle < SettleFrames) return;
            _settle = 0;
            _level = level;
            if (level.AnswerRoot is not null)
            {
                level.ShowAnswer();
                if (level.AnswerEggMaterial is var m && m != ePhysicsMaterialType.None)
                {
                    NeStageGameLevel.UserBallMaterialType = m;
                    level.ChangeEggType(m);
                }
            }
            level.PlayLevel();
            _playStart = world.Clock.GameTime;
            _playing = true;
        }

        private void AttemptEnded()
        {
            _attempts++;
            if (soakMinutes <= 0)
            {
                var c = CultureInfo.InvariantCulture;
                Console.Out.WriteLine($"play-frames {_playFrameMs.Count} result {NeNetDataCenter.GameState}");
                Console.Out.WriteLine("frame-ms " + string.Join(' ', _playFrameMs.Select(f => f.ToString("F3", c))));
                Console.Out.WriteLine($"area-per-frame {(_playFrameMs.Count == 0 ? 0 : _drawnAreas / _playFrameMs.Count).ToString("F3", c)}");
                Console.Out.Flush();
                game.World.RequestQuit();
                return;
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long live = GC.GetTotalMemory(forceFullCollection: true);
            long rss = Environment.WorkingSet;
            Console.Out.WriteLine($"attempt {_attempts} result {NeNetDataCenter.GameState} live-bytes {live} rss-bytes {rss}");
            Console.Out.Flush();
            if (_soakClock.Elapsed.TotalMinutes >= soakMinutes || _levels.Count == 0) game.World.RequestQuit();
            else _resultFrames = ResultFrames;
        }

        private const int ResultFrames = 90;

        private void OpenNext()
        {
            if (NeScene_MainGame.Instance is not { } scene)
            {
                Console.Error.WriteLine("nestling: soak: no game scene to open the next level in");
                game.World.RequestQuit();
                return;
            }
            var (stage, lvl) = _levels[_next++ % _levels.Count];
            NeStageGameLevel.UserPutObjDatas.Clear();
            _opening = scene.OpenLevel(stage, lvl, retry: false);
        }
    }
}
