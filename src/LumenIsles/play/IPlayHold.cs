namespace LumenIsles.Play;

/// <summary>
/// Something over the board that holds play while it shows (a video guide): the player input takes no move then.
/// It publishes itself under this type, so that play needs to know nothing above it.
/// </summary>
public interface IPlayHold
{
    bool HoldsPlay { get; }
}
