namespace Nestling.Engine;

/// <summary>
/// Surface settings shared by colliders. A collider reads its material when it is (re)built or the
/// material is assigned again; changing a material's values later does not reach built colliders.
/// </summary>
public sealed class PhysicsMaterial2D
{
    [SerializeField] private string _name = "";
    [SerializeField, ValueRule(ValueRule.NonNegative)] private float _friction = 0.4f;
    [SerializeField, ValueRule(ValueRule.UnitInterval)] private float _bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness, string name = "")
    {
        Friction = friction;
        Bounciness = bounciness;
        _name = name;
    }

    public string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>Coulomb friction, 0 or more. Two surfaces mix as the square root of the product.</summary>
    public float Friction { get => _friction; set => _friction = ValueRules.Require(ValueRule.NonNegative, value, $"friction of material '{_name}'"); }

    /// <summary>Restitution from 0 (no bounce) to 1; two surfaces take the larger.</summary>
    public float Bounciness { get => _bounciness; set => _bounciness = ValueRules.Require(ValueRule.UnitInterval, value, $"bounciness of material '{_name}'"); }

    public override string ToString() => $"PhysicsMaterial2D({_name}: friction {_friction}, bounciness {_bounciness})";
}
