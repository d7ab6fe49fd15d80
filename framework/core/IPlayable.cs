namespace Vexa;

/// <summary>Something that runs over time and can be started, held, stopped or run to its end.</summary>
public interface IPlayable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void Finish();
}
