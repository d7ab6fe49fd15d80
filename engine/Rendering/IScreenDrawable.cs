namespace Nestling.Engine;

/// <summary>Something drawn in the screen pass over the world (a canvas). Lower <see cref="SortOrder"/> draws first.</summary>
public interface IScreenDrawable
{
    int SortOrder { get; }
    void SubmitScreen(RenderQueue queue);
}
