/*
 * Runs the level checker as a separate process and brings its findings back into the editor. Prove
 * writes the level to a temporary folder and starts the worker, whose output lines are queued on
 * another thread in _proofLines. UpdateProof has to be called repeatedly: it drains that queue,
 * shows the progress and, once the worker has ended, cleans up and calls FinishProof. CancelProof
 * ends a run early. The lesson methods set what a clear must use, and the label methods at the end
 * put the checker's words into Korean.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

// "검사": the level checker run on the level as it stands, in a process of its own (the game keeps its
// state in statics, and the editor must stay smooth), its progress shown as it goes, then each failing
// check with the placement that broke it and the egg's path.
public partial class NeScene_LevelEditor
{
    /// <summary>Makes the process that checks a level file (the app: itself with --check-level-file FILE).</summary>
    public static Func<string, ProcessStartInfo>? ProofWorker { get; set; }

    /// <summary>
    /// Not null from a successful start until UpdateProof or CancelProof closes the run; this is
    /// what stops a second proof from starting.
    /// </summary>
    private Process? _proof;
    /// <summary>
    /// Sits alone in a folder made for the run, which RemoveProofFile deletes as a whole.
    /// </summary>
    private string? _proofFile;
    /// <summary>
    /// The exact text given to the worker, set when the run starts. IsProved compares it with the
    /// level's present text, so an edit ends the proof and undoing back to the same text restores
    /// it.
    /// </summary>
    private string? _provedJson;
    /// <summary>
    /// The output handler adds lines on a background thread while UpdateProof takes them out, hence
    /// a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _proofLines = new();
    /// <summary>
    /// A share from 0 to 1 as the worker reports it; it is multiplied by 100 for display.
    /// </summary>
    private double _proofDone;
    private string _proofStep = "";
    private NeLevelChecker.Verdict? _proofVerdict;
    /// <summary>
    /// What the worker said after "levels: ", shown by FinishProof if no verdict arrived.
    /// </summary>
    private string? _proofFailure;
    private NeLevelChecker.Evidence? _shownEvidence;
    private readonly List<GameObject> _evidencePictures = new();

    /// <summary>
    /// Stays true for a moment after the worker has ended, until UpdateProof has read its last
    /// lines.
    /// </summary>
    public bool IsProving => _proof is not null;
    public double ProofProgress => _proofDone;
    /// <summary>The verdict of the last proof that finished, for the level as it was then.</summary>
    public NeLevelChecker.Verdict? Verdict => _proofVerdict;
    /// <summary>The last proof finished, passed every check, and the level has not changed since.</summary>
    public bool IsProved => _proofVerdict is { Passed: true } && _provedJson == Document.ToJson();
    /// <summary>The level's text as it was proved (what a passing verdict speaks for).</summary>
    public string? ProvedJson => IsProved ? _provedJson : null;

    /// <summary>Starts the checker on the level; false (with the reason shown) when it cannot start.</summary>
    public bool Prove()
    {
        if (_proof is not null)
        {
            Say("검사하는 중이에요. 조금만 기다려 주세요.");
            return false;
        }
        if (ProofWorker is null)
        {
            Say("이 프로그램에서는 검사를 할 수 없어요.");
            return false;
        }
        var json = Document.ToJson();
        // The same test Save makes, done first so that a level that would not load is refused with
        // a reason at once, without starting a process.
        if (NeCustomLevel.Problem(json, Document.Name, GameObject.World.Resources) is { } problem)
        {
            Say("검사할 수 없어요: " + problem);
            return false;
        }
        // The random part gives each run a folder of its own, so two editors on one machine do not
        // meet.
        var folder = Path.Combine(Path.GetTempPath(), $"nestling-proof-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            _proofFile = Path.Combine(folder, SafeFileName(Document.Name) + ".json");
            File.WriteAllText(_proofFile, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("검사할 수 없어요: " + e.Message);
            return false;
        }
        var start = ProofWorker(_proofFile);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // the worker ends with the editor: it watches the pipe the editor holds open as its input
        start.RedirectStandardInput = true;
        start.Environment[NeLevelChecker.ParentPipeVariable] = "1";
        // Redirected streams and a changed environment both require this; with the shell in use,
        // starting the process would throw.
        start.UseShellExecute = false;
        // the check leaves no log, settings or data in the teacher's folders
        foreach (var variable in NeLevelChecker.UserFolderVariables) start.Environment[variable] = folder;
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        // Runs off the editor's thread, so it only queues the line and touches no scene object. A
        // null marks the end of the output.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _proofLines.Enqueue(e.Data); };
        // The error text is dropped, but it has to be read: a worker writing to a full pipe would
        // block and never finish.
        process.ErrorDataReceived += (_, _) => { };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The last proof's verdict and evidence have not been reset yet, so after a failed
            // start they still stand.
            process.Dispose();
            Say("검사를 시작할 수 없어요: " + e.Message);
            return false;
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _proof = process;
        // The text written to the file is kept, not made anew, so that it stays what the worker
        // was given.
        _provedJson = json;
        _proofVerdict = null;
        _proofFailure = null;
        _proofDone = 0;
        _proofStep = "";
        // Takes the last run's picture off the level, since its verdict has just been cleared.
        ShowEvidence(null);
        Say("검사를 시작했어요…");
        return true;
    }

    private void UpdateProof()
    {
        bool changed = false;
        // Takes all lines that have come since the last call. Progress, verdict and failure lines
        // are told apart by their prefix, and other output is ignored.
        while (_proofLines.TryDequeue(out var line))
        {
            changed = true;
            if (line.StartsWith(NeLevelChecker.ProgressPrefix, StringComparison.Ordinal))
            {
                var rest = line[NeLevelChecker.ProgressPrefix.Length..];
                int space = rest.IndexOf(' ');
                // After the prefix come a number, a space and the step: "0.4 fair" sets 0.4 and
                // "fair". The invariant culture reads the point as a decimal point whatever the
                // machine's language. A line without that form leaves the progress as it was.
                if (space > 0 && double.TryParse(rest[..space], NumberStyles.Float, CultureInfo.InvariantCulture, out var done))
                {
                    _proofDone = done;
                    _proofStep = rest[(space + 1)..];
                }
            }
            else if (line.StartsWith(NeLevelChecker.VerdictPrefix, StringComparison.Ordinal))
                _proofVerdict = NeLevelChecker.ReadVerdict(line[NeLevelChecker.VerdictPrefix.Length..]);
            else if (line.StartsWith("levels: ", StringComparison.Ordinal)) _proofFailure = line["levels: ".Length..];
        }
        // The worker's end alone is not enough: lines may still be waiting, and the verdict could
        // be among them.
        if (_proof is { } process && process.HasExited && _proofLines.IsEmpty)
        {
            process.WaitForExit(); // the last lines of output are read
            // The wait may have brought in further lines. The process is then kept open and the
            // next call reads them before finishing.
            if (!_proofLines.IsEmpty) return;
            process.Dispose();
            // Cleared before FinishProof, because the panels it rebuilds show a progress row
            // instead of the result as long as _proof is set.
            _proof = null;
            RemoveProofFile();
            FinishProof();
            return;
        }
        if (changed && _proof is not null)
            Say(string.Format(CultureInfo.InvariantCulture, "검사하는 중… {0:0}% ({1})", _proofDone * 100, StepLabel(_proofStep)));
    }

    private void FinishProof()
    {
        // Prove cleared the verdict at the start, so one found here belongs to this run. None
        // means the worker ended without giving it, which is reported apart from a failed check.
        if (_proofVerdict is not { } v)
        {
            Say("검사가 끝나지 못했어요: " + (_proofFailure ?? "검사 프로그램이 결과를 내지 않았어요"));
            RefreshPanels();
            return;
        }
        if (v.Passed) Say("모든 검사를 통과했어요! 이제 반에 나눌 수 있어요.");
        else
        {
            Say("통과하지 못한 검사:\n" + string.Join("\n", v.Faults.Select(f => "• " + FaultLabel(f))));
            // Only the first piece of evidence is shown unasked; the others have buttons in the
            // side panel. It comes before RefreshPanels so that its button is drawn lit.
            if (v.Evidence.FirstOrDefault() is { } first) ShowEvidence(first);
        }
        RefreshPanels();
    }

    // a level edited while it was checked is proved no more
    private void ProofIsStale()
    {
        // Only the picture is taken away. The verdict can stay, as IsProved compares the texts
        // itself, and a running check goes on.
        if (_shownEvidence is not null) ShowEvidence(null);
    }

    private void CancelProof()
    {
        if (_proof is { } process)
        {
            // The worker may end between the test and the kill, which throws
            // InvalidOperationException; it has then stopped anyway, so this is ignored. Killing
            // the whole tree also ends processes the worker started.
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.Dispose();
            _proof = null;
        }
        RemoveProofFile();
    }

    private void RemoveProofFile()
    {
        if (_proofFile is null) return;
        try
        {
            // Deletes the folder and not just the level file, since the worker's user folders
            // point there too. If that fails the folder is left behind, and the editor carries on
            // without a message.
            if (Path.GetDirectoryName(_proofFile) is { } dir && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _proofFile = null;
    }

    /// <summary>Shows a failing check's placement (faint blocks) and the egg's path over the level, or hides them.</summary>
    public void ShowEvidence(NeLevelChecker.Evidence? evidence)
    {
        _shownEvidence = evidence;
        // The pictures hang under the view root and may already have gone with it, so each is
        // tested before it is destroyed.
        foreach (var go in _evidencePictures)
            if (IsAlive(go)) DestroyImmediate(go);
        _evidencePictures.Clear();
        if (evidence is not null && _viewRoot is not null && IsAlive(_viewRoot))
            foreach (var block in evidence.Blocks)
            {
                // This piece serves only to draw the picture. It is not added to the document, so
                // evidence is neither saved nor counted as a block of the level.
                var piece = new NeLevelPiece(NeLevelPalette.BlockFolder + block.Block, "Evidence", new Vector2(block.X, block.Y), block.Angle);
                _evidencePictures.Add(MakePicture(piece, _viewRoot.Transform, 0.6f).Root);
            }
        ShowPath(evidence?.Path);
    }

    /// <summary>What a part can stand for in a lesson: the egg touches it, it is switched on, or it moves the egg.</summary>
    public enum eLessonKind { None, Touched, SwitchedOn, Moved }

    /// <summary>
    /// Goes by the last part of the template's path, so a template ending in "/Fan" gives Moved.
    /// Without a slash the whole name is compared, and a piece with no template is None.
    /// </summary>
    public static eLessonKind LessonKindOf(NeLevelPiece piece) => piece.Template?[(piece.Template.LastIndexOf('/') + 1)..] switch
    {
        "ConveyorBelt" => eLessonKind.Touched,
        "Gate" or "Coil" or "Generator" or "CrystalBall" or "Cannon" => eLessonKind.SwitchedOn,
        "Magnet" or "Fan" => eLessonKind.Moved,
        _ => eLessonKind.None,
    };

    /// <summary>
    /// The last arm stands for Moved. BuildLessonRows leaves out parts of kind None, so they do not
    /// get this verb.
    /// </summary>
    private static string LessonVerb(eLessonKind kind) => kind switch
    {
        eLessonKind.Touched => "닿기",
        eLessonKind.SwitchedOn => "켜기",
        _ => "움직이기",
    };

    /// <summary>Ticks or unticks what a clear must use: every block, the answer's egg, or a part of the level.</summary>
    public void ToggleLesson(string what)
    {
        // Opens the change before anything is altered; DropChangeIfSame drops it again if the
        // lesson ends up the same, as with a name that no part has.
        BeginChange();
        var l = Document.Lesson;
        // The two fixed words are tried before the names of parts, so they take precedence over a
        // part named the same.
        if (what == "AllBlocks") l = l with { AllBlocks = !l.AllBlocks };
        else if (what == "AnswerEgg") l = l with { AnswerEgg = !l.AnswerEgg };
        else if (Document.Pieces.FirstOrDefault(p => p.Name == what) is { } piece)
        {
            // Returns a new list and leaves the old one as it was. From [A, B], flipping A gives
            // [B], and flipping C gives [A, B, C].
            static List<string> Flip(IReadOnlyList<string> names, string name) => names.Contains(name) ? names.Where(n => n != name).ToList() : [.. names, name];
            // The part's kind decides which of the three lists its name goes into. A part that
            // cannot stand for a lesson changes nothing.
            l = LessonKindOf(piece) switch
            {
                eLessonKind.Touched => l with { Touched = Flip(l.Touched, what) },
                eLessonKind.SwitchedOn => l with { SwitchedOn = Flip(l.SwitchedOn, what) },
                eLessonKind.Moved => l with { Moved = Flip(l.Moved, what) },
                _ => l,
            };
        }
        Document.Lesson = l;
        DropChangeIfSame();
        RefreshPanels();
    }

    private void BuildLessonRows(GameObject side, ref int row)
    {
        var l = Document.Lesson;
        RowLabel(side, "LessonTitle", "배우는 것 (검사가 지켜요)", row++, 0.04f, 1f);
        Button(side, "Side_Lesson_AllBlocks", "블록 모두 쓰기", row, 0.03f, 0.5f, () => ToggleLesson("AllBlocks"), l.AllBlocks ? s_onColor : s_buttonColor);
        Button(side, "Side_Lesson_AnswerEgg", "정답의 알", row++, 0.5f, 0.97f, () => ToggleLesson("AnswerEgg"), l.AnswerEgg ? s_onColor : s_buttonColor);
        // The panel has room for the first four such parts in document order; later ones get no
        // button here.
        var parts = Document.Pieces.Where(p => LessonKindOf(p) != eLessonKind.None).Take(4).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var kind = LessonKindOf(p);
            bool on = kind switch { eLessonKind.Touched => l.Touched.Contains(p.Name), eLessonKind.SwitchedOn => l.SwitchedOn.Contains(p.Name), _ => l.Moved.Contains(p.Name) };
            Button(side, "Side_Lesson_" + p.Name, $"{p.Name} {LessonVerb(kind)}", row + i / 2, i % 2 == 0 ? 0.03f : 0.5f, i % 2 == 0 ? 0.5f : 0.97f,
                () => ToggleLesson(p.Name), on ? s_onColor : s_buttonColor);
        }
        // Two buttons share a line, so the count is halved and rounded up: 3 parts use 2 rows, and
        // none use 0.
        row += (parts.Count + 1) / 2;
    }

    private void BuildProofRows(GameObject side, ref int row)
    {
        // While a check runs the only row is its progress, as Prove has already cleared the former
        // result.
        if (_proof is not null)
        {
            RowLabel(side, "ProofProgress", string.Format(CultureInfo.InvariantCulture, "검사 {0:0}%", _proofDone * 100), row++, 0.04f, 1f);
            return;
        }
        // Nothing is shown before the first proof, or after one that ended without a verdict.
        if (_proofVerdict is not { } v) return;
        // A pass is shown in one of two ways: it still holds, or the level has changed since,
        // which IsProved finds by comparing the texts.
        RowLabel(side, "ProofResult", v.Passed ? (IsProved ? "검사 통과" : "검사 통과 (그 뒤에 바뀜)") : "검사 실패", row++, 0.04f, 1f);
        foreach (var e in v.Evidence)
        {
            var evidence = e;
            Button(side, "Side_Evidence_" + e.Check, "보기: " + CheckLabel(e.Check), row++, 0.03f, 0.97f, () => ShowEvidence(evidence),
                _shownEvidence == e ? s_onColor : s_buttonColor);
        }
    }

    /// <summary>
    /// Keeps letters and digits of any script, so Korean names survive, and turns each other
    /// character except "_" and "-" into "_": "My level/2" becomes "My_level_2". No path separator
    /// can get through, and an empty name becomes "level".
    /// </summary>
    private static string SafeFileName(string name)
    {
        var chars = name.Select(c => char.IsLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "level" : new string(chars);
    }

    /// <summary>
    /// A step word not listed here is shown as the worker sent it.
    /// </summary>
    private static string StepLabel(string step) => step switch
    {
        "opening" => "여는 중",
        "answer" => "정답",
        "empty" => "빈 판",
        "hint" => "힌트",
        "fair" => "공정성",
        "chance" => "아무렇게나 놓기",
        "rates" => "화면 빠르기",
        "done" => "끝",
        _ => step,
    };

    /// <summary>
    /// Names a check by how it failed, for the evidence buttons. The words overlap with StepLabel's
    /// but read differently: "empty" is the empty board there, and here a level cleared with an
    /// empty board.
    /// </summary>
    public static string CheckLabel(string check) => check switch
    {
        "answer" => "정답",
        "empty" => "빈 판으로 깨짐",
        "hint" => "힌트만으로 깨짐",
        "fair" => "정답을 조금 옮김",
        "chance" => "아무렇게나 놓아서 깨짐",
        "lesson" => "배우는 것 없이 깨짐",
        _ => check,
    };

    /// <summary>A checker's fault in the teacher's words, with the checker's own words after it.</summary>
    public static string FaultLabel(string fault)
    {
        // Matches the beginning of the checker's English sentence, since details such as numbers
        // may follow. Rewording a fault in the checker means changing its line here too, or it
        // loses its Korean text.
        string? korean = fault switch
        {
            _ when fault.StartsWith("the answer does not clear it", StringComparison.Ordinal) => "정답으로 깨지지 않아요",
            _ when fault.StartsWith("the answer takes", StringComparison.Ordinal) => "정답으로 별 3개를 받지 못해요 (보석을 알이 지나는 길에 두세요)",
            _ when fault.StartsWith("cleared with nothing placed", StringComparison.Ordinal) => "아무것도 놓지 않아도 깨져요",
            _ when fault.StartsWith("cleared by the hint alone", StringComparison.Ordinal) => "힌트만으로 깨져요",
            _ when fault.StartsWith("the answer clears only", StringComparison.Ordinal) => "정답을 조금만 옮겨도 깨지지 않아요",
            _ when fault.StartsWith("random placements clear it", StringComparison.Ordinal) => "블록을 아무렇게나 놓아도 깨져요",
            _ when fault.StartsWith("the outcome changes with the frame rate", StringComparison.Ordinal) => "화면 빠르기에 따라 결과가 달라져요",
            _ when fault.StartsWith("answer block", StringComparison.Ordinal) => "정답 블록이 화면에 가려지는 곳에 있어요",
            _ when fault.StartsWith("cleared without its lesson", StringComparison.Ordinal) => "배우는 것을 쓰지 않고도 깨져요",
            _ => null,
        };
        // A fault with no match is returned unchanged, so nothing the checker reports is hidden.
        return korean is null ? fault : $"{korean} — {fault}";
    }
}
