using Pelvane.Engine;

namespace Pelvane.Scenes.Front;

/// <summary>
/// Hides the screens under a window while it is shown and brings back the ones it hid: a window with a live 3D
/// picture needs nothing of the screen UI between the picture and the player (the UI draws over every camera).
/// </summary>
public sealed class HidesBelow : Behaviour
{
    public GameObject?[] below = [];
    private readonly List<GameObject> _hidden = new();

    protected override void OnEnable()
    {
        foreach (GameObject? g in below)
        {
            if (g is null || !g.activeSelf) continue;
            g.SetActive(false);
            _hidden.Add(g);
        }
    }

    protected override void OnDisable()
    {
        foreach (GameObject g in _hidden)
            if (g is not null) g.SetActive(true);
        _hidden.Clear();
    }
}
