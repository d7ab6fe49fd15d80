using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A wire with gaps: switched on, it passes the switch to its targets only when one iron unit lies
/// across both ends of one of its gaps. A wire without gaps always passes it on.
/// </summary>
[TemplateComponent]
public class NePhysicsObject_Wire : NeStageUnit, ISwitchable
{
    /// <summary>The two ends of one gap of the wire.</summary>
    public class NConditionLine
    {
        public Transform? Point0;
        public Transform? Point1;
    }

    // how far around a gap's end a unit counts as touching it
    private const float EndRadius = 0.1f;

    public GameObject?[] SwitchTargets = [];
    public NConditionLine[] ConditionLines = [];

    /// <summary>True once current has passed the wire (switched on with its gap closed): it is drawn lit.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The wire's pictures tinted so while it carries current.</summary>
    public static readonly Color LiveTint = new(1f, 0.85f, 0.2f, 1f);

    public void SwitchOn()
    {
        if (!ConditionCheck()) return;
        if (!IsLive)
        {
            IsLive = true;
            foreach (var sr in GetComponentsInChildren<SpriteRenderer>()) sr.Color = LiveTint.WithAlpha(sr.Color.A);
        }
        NeSwitchChain.SwitchOnTargets(this, SwitchTargets);
    }

    /// <summary>A wire has no light and nothing to switch off.</summary>
    public void SwitchOff()
    {
    }

    /// <summary>True when the wire is closed.</summary>
    public bool ConditionCheck()
    {
        var lines = ConditionLines;
        if (lines is null || lines.Length == 0) return true;
        foreach (var line in lines)
        {
            if (line?.Point0 is not { } p0 || line.Point1 is not { } p1 || !IsAlive(p0) || !IsAlive(p1)) continue;
            var unit0 = UnitAt(p0);
            var unit1 = UnitAt(p1);
            if (unit0 is not null && unit0 == unit1 && unit0.MaterialType == ePhysicsMaterialType.Iron) return true;
        }
        return false;
    }

    private static NeStageUnit? UnitAt(Transform end)
    {
        var p = end.Position;
        return Physics2D.OverlapCircle(new Vector2(p.X, p.Y), EndRadius)?.GetComponent<NeStageUnit>();
    }
}
