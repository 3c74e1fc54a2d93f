namespace Pelvane.Platform.Realtime;

/// <summary>
/// A component that adds values to its networked object's state: the owner's copy writes them 20 times a second,
/// every other copy reads them back in the same order.
/// </summary>
public interface IStateStream
{
    void Write(StateWriter writer);

    void Read(StateReader reader);
}
