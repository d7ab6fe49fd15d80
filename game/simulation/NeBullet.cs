using System.Collections;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// A cannon's bullet. It is moved directly, a fixed distance per frame while the level plays (it stands
/// still while the player edits), and pushes nothing: switches it passes through are thrown, and the
/// first solid collider that is not a cannon ends it. It belongs to the level that fired it. An ended bullet lets its particles die out and then goes; no bullet
/// lives longer than 3 seconds.
/// </summary>
[TemplateComponent]
public class NeBullet : Component
{
    private const float LifeSeconds = 3f;
    private static readonly WaitForSeconds s_lifeWait = new(LifeSeconds);
    // the bullet's test box is this share of its scale
    private const float HitBoxShare = 0.5f;

    private float _moveSpeed;
    private Vector3 _direction;
    private bool _ended;
    private readonly List<Collider2D> _found = new();

    public bool IsEnded => _ended;

    /// <summary>
    /// Ends the bullet: its particles stop and the object goes once the last of them has died (at
    /// once when it has none).
    /// </summary>
    public virtual void Destroy()
    {
        _ended = true;
        // the ball stops where it struck: only its trail's last particles fade out after it
        foreach (var sr in GetComponentsInChildren<SpriteRenderer>()) sr.Enabled = false;
        var particles = GetComponent<ParticleSystem>();
        if (particles is null)
        {
            Destroy(GameObject);
            return;
        }
        particles.Loop = false;
        particles.StopAction = ParticleStopAction.Destroy;
        particles.Stop(ParticleStopBehavior.StopEmitting);
    }

    protected override void Update()
    {
        // Bullets act only while the level plays (or outside the main game scene): one left over
        // from an attempt must not throw a switch of the next.
        if (!NeNetDataCenter.IsGamePlaying) return;
        Transform.Position += _direction * _moveSpeed;
        // An ended bullet only drifts while its particles fade: it must not throw a switch behind the
        // wall that stopped it.
        if (_ended) return;

        var p = Transform.Position;
        var scale = Transform.LocalScale;
        Physics2D.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(HitBoxShare * scale.X, HitBoxShare * scale.Y), 0f, _found);
        foreach (var collider in _found)
        {
            if (collider.Transform == Transform || collider.Transform.IsChildOf(Transform)) continue;
            collider.GetComponent<NeStageTrigger_Switch>()?.SwitchOn();
            if (collider.GetComponent<NePhysicsObject_Cannon>() is null && !collider.IsTrigger)
            {
                NeSound.Play(NeBase.Sound_BulletHit);
                Destroy();
                break;
            }
        }
        _found.Clear();
    }

    /// <summary>Sends the bullet off along <paramref name="direction"/>, <paramref name="speed"/> per frame.</summary>
    public virtual void Fire(Vector3 direction, float speed)
    {
        _direction = direction;
        _moveSpeed = speed;
        StartCoroutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return s_lifeWait;
        Destroy(GameObject);
    }
}
