using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>Lights on-screen arrow symbols while the arrow keys are held: left, right, down, up.</summary>
public sealed class KeyDisp : Behaviour
{
    public GameObject?[] button = new GameObject?[4];

    private static readonly KeyCode[] Keys = { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.UpArrow };

    protected override void Update()
    {
        for (int i = 0; i < Keys.Length && i < button.Length; i++) button[i]?.SetActive(Input.GetKey(Keys[i]));
    }
}
