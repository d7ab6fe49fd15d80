using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>Passes a switch-on along a source's targets.</summary>
internal static class NeSwitchChain
{
    // Sources whose targets are being switched right now: a chain that leads back to its own source
    // (a wire aimed at itself, two wires aimed at each other) would otherwise recurse without end.
    private static readonly HashSet<object> s_switching = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Calls <see cref="ISwitchable.SwitchOn"/> on the first switchable component of each target that is
    /// there, in array order.
    /// </summary>
    public static void SwitchOnTargets(Component source, GameObject?[]? targets)
    {
        if (targets is null || targets.Length == 0) return;
        if (!s_switching.Add(source))
        {
            VLogger.WriteWarning("[Switch] {0} is switched on again through its own targets; the loop is cut here", source.Name);
            return;
        }
        try
        {
            foreach (var target in targets)
            {
                if (!EngineObject.IsAlive(target)) continue;
                target!.GetComponent<ISwitchable>()?.SwitchOn();
            }
        }
        finally { s_switching.Remove(source); }
    }
}
