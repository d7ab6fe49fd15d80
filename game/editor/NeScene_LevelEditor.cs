using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The scene "LevelEditor", where a teacher makes a level: parts from the palette placed, moved, turned
/// and deleted with the game's drag (near the centre moves, further out turns), on a grid that can be
/// switched off; the inventory, egg materials and editing time in the side panel; switches joined to
/// what they switch by a line drawn from one to the other; the answer placed from the inventory; undo
/// and redo; "try it" in the game scene and back; the checker's proof; save and open in the level
/// template format; sharing with a class. Pointer handling is in .Pointer.cs, the picture of the level in
/// .View.cs, the panels in .Panel.cs, files in .Files.cs, the proof and the lesson in .Proof.cs, sharing in .Share.cs.
/// </summary>
[TemplateComponent]
public partial class NeScene_LevelEditor : VScene
{
    public const string SceneName = "LevelEditor";
    public const float GridStep = 0.25f;
    public const float AngleStep = 5f;
    private const int MaxUndo = 200;

    private static readonly VWorldInstance<NeScene_LevelEditor> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeScene_LevelEditor? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    /// <summary>A level file to open when the editor first shows (the command line's).</summary>
    public static string? StartFile { get; set; }

    public enum eLayer { Level, Answer }

    public NeLevelDocument Document { get; private set; } = NeLevelDocument.CreateNew("MyLevel");
    public eLayer Layer { get; private set; } = eLayer.Level;
    public bool Snap { get; set; } = true;
    /// <summary>While set, a drag from a switch draws its line to what it switches.</summary>
    public bool LinkMode { get; set; }
    public NeLevelPiece? Selected { get; private set; }
    /// <summary>The last message shown to the teacher (a fault, a saved file, the proof's verdict).</summary>
    public string Status { get; private set; } = "";
    /// <summary>The file the level was last opened from or saved to.</summary>
    public string? FilePath { get; private set; }

    private readonly List<string> _undo = new();
    private readonly List<string> _redo = new();
    private bool _built;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        s_instance.Release(this);
        CancelProof();
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        // the game scene opens the course's levels again unless the editor hands it one
        NeCustomLevel.Current = null;
        NeNetDataCenter.GameState = eGameState.None;
        if (!_built)
        {
            _built = true;
            BuildPanels();
            if (StartFile is { } file)
            {
                StartFile = null;
                Open(file);
            }
            if (StartTeacherKey is { } key)
            {
                StartTeacherKey = null;
                SignInWithKey(key);
            }
        }
        RebuildView();
        RefreshPanels();
    }

    protected override void OnDeactivated()
    {
        EndPointer();
        base.OnDeactivated();
    }

    protected override void Update()
    {
        FitCamera();
        UpdatePointer();
        UpdateKeys();
        UpdateProof();
    }

    // ---- changes, undo and redo ----

    /// <summary>Keeps the level as it is now for undo; every change calls it first.</summary>
    public void BeginChange()
    {
        _undo.Add(Document.ToJson());
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
        ProofIsStale();
    }

    // A change that turned out to change nothing (a click without a move) leaves no undo step.
    private void DropChangeIfSame()
    {
        if (_undo.Count > 0 && _undo[^1] == Document.ToJson()) _undo.RemoveAt(_undo.Count - 1);
    }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public void Undo()
    {
        if (_undo.Count == 0) return;
        _redo.Add(Document.ToJson());
        Restore(_undo[^1]);
        _undo.RemoveAt(_undo.Count - 1);
    }

    public void Redo()
    {
        if (_redo.Count == 0) return;
        _undo.Add(Document.ToJson());
        Restore(_redo[^1]);
        _redo.RemoveAt(_redo.Count - 1);
    }

    private void Restore(string json)
    {
        var selected = Selected?.Name;
        var layer = Layer;
        Document = NeLevelDocument.Parse(json, Document.Name);
        Selected = PiecesOf(layer).FirstOrDefault(p => p.Name == selected);
        ProofIsStale();
        RebuildView();
        RefreshPanels();
    }

    public List<NeLevelPiece> PiecesOf(eLayer layer) => layer == eLayer.Answer ? Document.AnswerPieces : Document.Pieces;

    public void SetLayer(eLayer layer)
    {
        EndPointer();
        Layer = layer;
        Selected = null;
        LinkMode = false;
        RebuildView();
        RefreshPanels();
    }

    public void Select(NeLevelPiece? piece)
    {
        Selected = piece;
        RefreshSelection();
        RefreshPanels();
    }

    /// <summary>A new part from the palette at a place (snapped when the grid is on).</summary>
    public NeLevelPiece Add(string template, string stem, Vector2 at, float angle = 0)
    {
        BeginChange();
        var piece = new NeLevelPiece(template, Document.FreeName(stem), SnapPoint(at), angle);
        if (NeLevelDocument.IsEgg(piece) && Layer == eLayer.Level)
        {
            // one egg starts the level: a second egg from the palette replaces the first
            foreach (var old in Document.Pieces.Where(NeLevelDocument.IsEgg).ToList()) Document.Remove(old);
            var material = NeLevelDocument.EggMaterial(piece);
            var offered = Document.EggMaterials;
            if (!offered.Contains(material)) Document.EggMaterials = [.. offered, material];
        }
        PiecesOf(Layer).Add(piece);
        Selected = piece;
        RebuildView();
        RefreshPanels();
        return piece;
    }

    /// <summary>A block of the inventory put down as part of the answer; null when the inventory has none left.</summary>
    public NeLevelPiece? AddAnswerBlock(ePhysicsMaterialType material, ePhysicsObjectScale scale, Vector2 at, float angle = 0)
    {
        if (AnswerBlocksLeft(material, scale) <= 0)
        {
            Say($"인벤토리에 {NeLevelPalette.BlockLabel(material, scale)} 블록이 더 없어요. 오른쪽에서 개수를 늘리세요.");
            return null;
        }
        var layer = Layer;
        Layer = eLayer.Answer;
        var piece = Add(NeLevelPalette.BlockTemplate(material, scale), "Answer", at, angle);
        Layer = layer;
        return piece;
    }

    public int AnswerBlocksLeft(ePhysicsMaterialType material, ePhysicsObjectScale scale)
    {
        int offered = Document.Inventory.Where(s => s.Material == material && s.Scale == scale).Sum(s => s.Count);
        return offered - Document.AnswerBlockCounts().GetValueOrDefault((material, scale));
    }

    public void Delete(NeLevelPiece? piece)
    {
        if (piece is null) return;
        BeginChange();
        Document.Remove(piece);
        if (Selected == piece) Selected = null;
        RebuildView();
        RefreshPanels();
    }

    public void MoveTo(NeLevelPiece piece, Vector2 at, float angle)
    {
        piece.Position = at;
        piece.Angle = angle;
        PlacePicture(piece);
    }

    /// <summary>Joins a switch to a part it switches, or parts them again when they were joined.</summary>
    public bool ToggleLink(NeLevelPiece from, NeLevelPiece to)
    {
        if (from == to || SwitchComponentOf(from) is not { } component) return false;
        BeginChange();
        var targets = from.Targets(component);
        if (!targets.Remove(to.Name)) targets.Add(to.Name);
        from.SetTargets(component, targets);
        RebuildLines();
        return true;
    }

    /// <summary>The component of the part's template that switches other parts, or null.</summary>
    public static string? SwitchComponentOf(NeLevelPiece piece)
    {
        if (piece.Template is not { } path || Resources.Load<GameObject>(path) is not { } template) return null;
        foreach (var name in NeLevelPalette.SwitchComponents)
            if (template.Components.Any(c => c.GetType().Name == name)) return name;
        return null;
    }

    /// <summary>Makes a ground piece wider or narrower, taller or lower.</summary>
    public void Resize(NeLevelPiece piece, int dw, int dh)
    {
        if (NeLevelPalette.GroundSize(piece.Template) is not { } size) return;
        var next = NeLevelPalette.GroundTemplate(size.W + dw, size.H + dh);
        if (next == piece.Template) return;
        BeginChange();
        piece.Template = next;
        RebuildView();
        RefreshPanels();
    }

    public void SetGameTime(float seconds)
    {
        BeginChange();
        Document.GameTime = seconds;
        RefreshPanels();
    }

    public void SetStackCount(ePhysicsMaterialType material, ePhysicsObjectScale scale, int count)
    {
        BeginChange();
        var stacks = Document.Inventory;
        int i = stacks.FindIndex(s => s.Material == material && s.Scale == scale);
        var used = Document.AnswerBlockCounts().GetValueOrDefault((material, scale));
        count = Math.Clamp(count, 0, 9);
        if (count < used)
        {
            Say("정답에 놓인 블록보다 적게 할 수는 없어요. 정답에서 먼저 빼세요.");
            count = used;
        }
        var stack = new NeLevelDocument.Stack(ePhysicsObjectType.Block, material, scale, count);
        if (i >= 0) stacks[i] = stack;
        else stacks.Add(stack);
        Document.Inventory = stacks;
        DropChangeIfSame();
        RefreshPanels();
    }

    public void ToggleEggMaterial(ePhysicsMaterialType material)
    {
        BeginChange();
        var offered = Document.EggMaterials;
        if (!offered.Remove(material)) offered.Add(material);
        if (offered.Count == 0)
        {
            Say("알의 재료는 하나는 있어야 해요.");
            offered.Add(material);
        }
        Document.EggMaterials = NeLevelPalette.EggMaterials.Where(offered.Contains).ToList();
        if (!Document.EggMaterials.Contains(Document.AnswerEgg)) Document.AnswerEgg = ePhysicsMaterialType.None;
        DropChangeIfSame();
        RefreshPanels();
    }

    public void SetAnswerEgg(ePhysicsMaterialType material)
    {
        BeginChange();
        if (!Document.EggMaterials.Contains(material)) Document.EggMaterials = [.. Document.EggMaterials, material];
        Document.AnswerEgg = material;
        RebuildView();
        RefreshPanels();
    }

    public Vector2 SnapPoint(Vector2 p)
        => Snap ? new Vector2(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep) : p;

    public float SnapAngle(float a) => Snap ? MathF.Round(a / AngleStep) * AngleStep : a;

    public void Say(string message)
    {
        Status = message;
        VLogger.Write("[LevelEditor] {0}", message);
        RefreshStatus();
    }

    // ---- try it ----

    /// <summary>Plays the level in the game scene as a pupil would; "back" there returns here.</summary>
    public bool TryIt()
    {
        EndPointer();
        var json = Document.ToJson();
        var problem = NeCustomLevel.Use(json, new NeCustomLevel.Info(Document.Name, "편집 중인 레벨", SceneName), GameObject.World.Resources);
        if (problem is not null)
        {
            Say("해 볼 수 없어요: " + problem);
            return false;
        }
        NeStageGameLevel.UserPutObjDatas.Clear();
        NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
        NeTutorialFlag.IsTutorial = false;
        NeNetDataCenter.Stage = NeLevelChecker.CustomStage;
        NeNetDataCenter.GameLevel = NeLevelChecker.CustomLevel;
        if (VSceneManager.Instance is not { } manager) return false;
        TaskFaultLog.LogFault(manager.ChangeScene("GameScene"), nameof(NeScene_LevelEditor));
        return true;
    }
}
