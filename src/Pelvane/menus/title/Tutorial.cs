using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// A tutorial balloon: the one whose number is the stored "tutorial" shows itself on creation, pulses, and after
/// enough clicks or key presses gives way to the next balloon of its chain. Showing one stores the next number, so
/// each balloon is seen once.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public int _tutorialNumber;
    public Tutorial? _nextTuto;
    public bool _animate = true;
    public bool _showAwake;
    public int _destroyClickTime = 99;
    public float _animetime;
    public int _clicktime;

    /// <summary>The balloon's picture, enabled when it shows.</summary>
    public Image? image;

    protected override void Awake()
    {
        if (_showAwake && _tutorialNumber == ProgressStore.GetInt(StoreKeys.Tutorial)) Show();
        else gameObject.SetActive(false);
    }

    public void Show()
    {
        gameObject.SetActive(true);
        if (image is not null) image.enabled = true;
        ProgressStore.SetInt(StoreKeys.Tutorial, _tutorialNumber + 1);
    }

    protected override void Update()
    {
        if (_animate)
        {
            Vector3 s = transform.localScale;
            transform.localScale = new Vector3(0.9f + 0.2f * MathF.Sin(_animetime), s.Y, s.Z);
            _animetime += 10f * Time.deltaTime;
        }
        // A click, a touch or a key press counts as a tap (desktop players may never touch the mouse).
        if (Input.GetMouseButtonDown(0) || Input.anyKeyDown)
        {
            _clicktime++;
            if (_clicktime > _destroyClickTime)
            {
                gameObject.SetActive(false);
                _nextTuto?.Show();
            }
        }
    }
}
