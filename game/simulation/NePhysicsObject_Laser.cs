using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A laser: while it is on, each physics step of play it traces its beam in half-unit steps from
/// <see cref="NLaserSetting.StartPoint"/> along its right vector. Glass and bare scenery mirror the
/// beam, every other unit and every trigger area absorbs it, and a crystal ball in the beam lights up.
/// The last beam stays drawn while the level is paused.
/// </summary>
[TemplateComponent]
public class NePhysicsObject_Laser : Component, ISwitchable, ISoundingUnit
{
    private static readonly string[] s_sounds = [NeBase.Sound_LaserOn, NeBase.Sound_LaserBuzz];
    public IReadOnlyList<string> Sounds => s_sounds;

    public class NLaserSetting
    {
        public GameObject? LightIcon;
        /// <summary>Where the beam starts.</summary>
        public Transform? StartPoint;
        /// <summary>Number of beam steps plus one.</summary>
        public int PointCount = 200;
        /// <summary>The laser switches itself on at the first physics step of play.</summary>
        public bool StartSwitchOn;
    }

    private const float StepLength = 0.5f;
    private const float Tiny = 0.00001f;

    public NLaserSetting LaserSetting = new();

    private LineRenderer? _lineRenderer;
    private List<Vector3> _linePoints = new();
    private NeMachineLight _light;

    public bool IsOn => _light.IsOn(LaserSetting.LightIcon);
    /// <summary>The points of the last beam, in world space.</summary>
    public IReadOnlyList<Vector3> LinePoints => _linePoints;

    /// <summary>How much of the beam's colour the preview drawn while editing keeps.</summary>
    public const float PreviewAlpha = 0.85f;
    /// <summary>The preview is drawn this much narrower than the beam.</summary>
    public const float PreviewWidthShare = 0.8f;

    private Color _startColor, _endColor;
    private float _startWidth, _endWidth;
    private bool _previewing;

    /// <summary>True while the beam's path is drawn faintly for the player who is still placing blocks.</summary>
    public bool IsPreviewing => _previewing;

    protected override void Awake()
    {
        _lineRenderer = GetComponentInChildren<LineRenderer>(includeInactive: true);
        _linePoints = new List<Vector3>();
        if (_lineRenderer is not null)
        {
            _lineRenderer.Enabled = false;
            (_startColor, _endColor) = (_lineRenderer.StartColor, _lineRenderer.EndColor);
            (_startWidth, _endWidth) = (_lineRenderer.StartWidth, _lineRenderer.EndWidth);
        }
    }

    public void SwitchOn()
    {
        if (IsOn) return;
        _light.Set(LaserSetting.LightIcon, true);
        NeSound.PlayMachine(NeBase.Sound_LaserOn);
        if (_lineRenderer is not null && IsAlive(_lineRenderer)) _lineRenderer.Enabled = true;
    }

    public void SwitchOff()
    {
        _light.Set(LaserSetting.LightIcon, false);
        if (_lineRenderer is not null && IsAlive(_lineRenderer)) _lineRenderer.Enabled = false;
    }

    protected override void Update()
    {
        NeSound.MachineLoop(this, NeBase.Sound_LaserBuzz, IsOn);
        // While the player edits, a laser that shines in play shows faintly where its beam will go, mirrors
        // included, so that a mirror is aimed by sight; nothing it meets is switched on by the preview.
        bool preview = NeNetDataCenter.GameState == eGameState.UserEdit && (IsOn || LaserSetting.StartSwitchOn);
        if (preview) updateLaserLines(preview: true);
        if (preview != _previewing) ShowPreview(preview);
    }

    private void ShowPreview(bool preview)
    {
        _previewing = preview;
        if (_lineRenderer is null || !IsAlive(_lineRenderer)) return;
        float a = preview ? PreviewAlpha : 1f, w = preview ? PreviewWidthShare : 1f;
        _lineRenderer.StartColor = _startColor.WithAlpha(_startColor.A * a);
        _lineRenderer.EndColor = _endColor.WithAlpha(_endColor.A * a);
        _lineRenderer.StartWidth = _startWidth * w;
        _lineRenderer.EndWidth = _endWidth * w;
        _lineRenderer.Enabled = preview || IsOn;
    }

    protected override void OnDisable() => NeSound.ReleaseLoops(this);

    protected override void FixedUpdate()
    {
        if (!NeNetDataCenter.IsGamePlaying) return;
        if (_previewing) ShowPreview(false);
        if (LaserSetting.StartSwitchOn)
        {
            SwitchOn();
            LaserSetting.StartSwitchOn = false;
        }
        if (IsOn) updateLaserLines();
    }

    public void updateLaserLines() => updateLaserLines(preview: false);

    private void updateLaserLines(bool preview)
    {
        _linePoints.Clear();
        var right = Transform.Right;
        var r = new Vector2(right.X, right.Y);
        var start = LaserSetting.StartPoint is { } sp && IsAlive(sp) ? sp : Transform;
        _linePoints.Add(start.Position);

        for (int step = 1; step < LaserSetting.PointCount; step++)
        {
            var last = _linePoints[^1];
            var p = new Vector2(last.X, last.Y);
            var q = p + StepLength * r;
            float distance = Vector2.Distance(p, q);
            var u = distance <= Tiny ? Vector2.Zero : (q - p) / distance;
            var hit = Physics2D.Raycast(p, u, distance, Physics2D.DefaultRaycastLayers);
            if (!hit)
            {
                _linePoints.Add(new Vector3(q, 0f));
                continue;
            }
            var v = UnitOrZero(hit.Point - p);
            var n = hit.Normal;
            var reflected = UnitOrZero(v - 2f * Vector2.Dot(v, n) * n);
            float l = hit.Distance;
            var a = p + v * (0.7f * l);
            var b = p + v * (0.8f * l);
            _linePoints.Add(new Vector3(a, 0f));
            _linePoints.Add(new Vector3(b, 0f));
            if (StopsBeam(hit.Collider!.GameObject, switchOn: !preview)) break;
            _linePoints.Add(new Vector3(b + reflected * Vector2.Distance(a, b), 0f));
            r = reflected;
        }

        _lineRenderer?.SetPositions(_linePoints);
    }

    private static Vector2 UnitOrZero(Vector2 v)
    {
        float length = v.Length();
        return length <= Tiny ? Vector2.Zero : v / length;
    }

    // True when the beam ends on the struck object; false mirrors it.
    private static bool StopsBeam(GameObject struck, bool switchOn)
    {
        var crystal = struck.GetComponent<NePhysicsObject_CrystalBall>();
        if (crystal is not null)
        {
            if (switchOn) crystal.SwitchOn();
            return true;
        }
        if (struck.GetComponent<NeStageTrigger>() is not null) return true;
        var unit = struck.GetComponent<NeStageUnit>();
        if (unit is not null && unit.MaterialType != ePhysicsMaterialType.Glass) return true;
        var parentUnit = struck.Transform.Parent?.GetComponent<NeStageUnit>();
        return parentUnit is not null && parentUnit.MaterialType != ePhysicsMaterialType.Glass;
    }
}
