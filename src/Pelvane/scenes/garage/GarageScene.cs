using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Parts;
using Pelvane.Services;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// "garage": the showroom with the car on its stand, the main screen, the tuning, paint and polish panels, the
/// shop and options windows and the model slot's windows, all wired to one <see cref="Menus.Garage"/>.
/// </summary>
public static class GarageScene
{
    public const string Name = SceneNames.Garage;

    public static void Build()
    {
        var holder = new GameObject("garage");
        Menus.Garage g = holder.AddComponent<Menus.Garage>();
        GarageTune tune = holder.AddComponent<GarageTune>();
        tune.g = tune.gg = g;
        g.garageTune = tune;
        GarageColorSetter painter = holder.AddComponent<GarageColorSetter>();
        painter.gg = g;
        g.gcsetter = g.gcs = painter;
        Menus.Store items = holder.AddComponent<Menus.Store>();
        items.garage = g;
        holder.AddComponent<RankingLoader>().setting = ScoreTypeSetting.Level();
        OptionSetter.AddTo(new GameObject("Music"), new[] { MusicTracks.Title });

        GarageShowroom.Build(g);
        Button main = GarageHud.Build(g);
        GarageTunePanel.Build(g, tune);
        GaragePaintPanels.Build(g, painter);
        GarageShopWindows.Build(g, items);
        GarageOptionsPanel.Build(g);
        GarageModelWindows.Build(g);
        StandFraming framing = GarageShowroom.Camera().AddComponent<StandFraming>();
        framing.panels = new[] { g.tunepl, g.picker, g.polishpl, g.licenseWindow };
        holder.AddComponent<MenuNavigation>().first = main;
    }
}
