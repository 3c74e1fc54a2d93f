using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Vehicle;

/// <summary>Stage-making tool buttons: camera up and down by 10 m, and leave (reload the stage-making scene). Music off.</summary>
public sealed class ToolButton : Behaviour
{
    public Transform? cam;

    protected override void Awake() => ProgressStore.SetInt(StoreKeys.Bgm, 0);

    public void camUp()
    {
        if (cam is not null) cam.position += new Vector3(0f, 10f, 0f);
    }

    public void camDn()
    {
        if (cam is not null) cam.position -= new Vector3(0f, 10f, 0f);
    }

    public void Exit() => SceneManager.LoadScene("gasaki_make");
}
