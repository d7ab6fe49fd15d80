using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>A spot of the matching game: it wants the picture named <see cref="Name"/>.</summary>
public sealed class SpotManager : Component
{
    public static readonly Color Empty = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Right = new(0.3f, 0.85f, 0.35f, 1);
    public static readonly Color Wrong = new(0.95f, 0.3f, 0.3f, 1);

    // the spot's own picture name; hides the engine object's name on purpose, as the scene data calls it
    public new string Name = "";

    /// <summary>The unit lying in the spot, if any.</summary>
    public DDUnit? Held
    {
        get
        {
            for (int i = 0; i < Transform.ChildCount; i++)
                if (Transform.GetChild(i).GetComponent<DDUnit>() is { } u && u.GameObject.ActiveSelf) return u;
            return null;
        }
    }

    public bool IsRight => Held is { } u && u.tag == Name;
}
