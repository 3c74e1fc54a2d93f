namespace Pelvane.Engine;

/// <summary>Supplies the device state once per frame: the desktop backend, or a test's injected input.</summary>
public interface IInputSource
{
    InputState Poll();
}
