using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// The children's matching game: the pictures are shuffled and the first three go to the three spots, each
/// of which then wants that picture. Each frame a spot holding a picture turns green when it is the one it
/// wants and red when not; an empty spot is yellow. When all three are right, a cheer shows.
/// </summary>
public sealed class KidsGame_Controller : Component
{
    public List<Sprite> sprites = new();
    public List<SpotManager> spots = new();
    /// <summary>Shown while every spot holds its picture.</summary>
    public GameObject? cheer;
    /// <summary>The instruction, hidden while the cheer shows in its place.</summary>
    public GameObject? help;
    /// <summary>Starts a new round; shown once every spot holds its picture.</summary>
    public GameObject? buttonReplay;
    public int seed = -1;

    protected override void Start()
    {
        SolitaireController.Shuffle(sprites, seed < 0 ? new Random() : new Random(seed));
        for (int i = 0; i < spots.Count && i < sprites.Count; i++)
        {
            spots[i].Name = sprites[i].Name;
            // the spot shows a faint copy of the picture it wants
            if (spots[i].Transform.Find("Hint")?.GetComponent<Image>() is { } hint) hint.Sprite = sprites[i];
        }
    }

    protected override void Update()
    {
        bool all = spots.Count > 0;
        foreach (var spot in spots)
        {
            var color = spot.Held is null ? SpotManager.Empty : spot.IsRight ? SpotManager.Right : SpotManager.Wrong;
            if (spot.GetComponent<Image>() is { } img && img.Color != color) img.Color = color;
            all &= spot.IsRight;
        }
        if (cheer is not null && cheer.ActiveSelf != all) cheer.SetActive(all);
        if (help is not null && help.ActiveSelf == all) help.SetActive(!all);
        if (buttonReplay is not null && buttonReplay.ActiveSelf != all) buttonReplay.SetActive(all);
    }
}
