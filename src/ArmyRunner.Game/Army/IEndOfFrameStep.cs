/// <summary>A piece of pending work resumed at the end of every frame until it reports that it is done.</summary>
public interface IEndOfFrameStep
{
    /// <summary>Runs once at the end of a frame; returns false when finished.</summary>
    bool EndOfFrameStep();
}
