using System.Collections;
using Pelvane.Content.Cars;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Engine;

namespace Pelvane.Menus;

// Choosing and buying cars, the level ranking, and the model slot's windows.
public sealed partial class Garage
{
    /// <summary>The community wiki's page on using car models.</summary>
    public const string HowToModPage = "/wiki/Car%20MOD%E3%81%AE%E4%BD%BF%E3%81%84%E6%96%B9";

    /// <summary>The community wiki's page where players share car models.</summary>
    public const string ModSharingPage = "/wiki/Car%20MOD%20%E9%85%8D%E5%B8%83%E5%BA%83%E5%A0%B4";

    /// <summary>
    /// Drives the car on the stand: stores it as the chosen car and goes back to the title; a car not owned opens
    /// the buy window. In the model slot it chooses the slot once a model is there, else explains how to load one.
    /// </summary>
    public void OKButton()
    {
        if (dcar == max && !ModelReady)
        {
            OpenMODWindow();
            return;
        }
        if (having || dcar == max)
        {
            ProgressStore.SetInt(StoreKeys.ChosenCar, dcar);
            Log.Info("save:" + dcar);
            SceneLoading.Load(SceneNames.Title);
        }
        else
        {
            buyWindow?.SetActive(true);
        }
    }

    /// <summary>Whether the model slot shows a model the loader has built from a file that is there.</summary>
    private bool ModelReady => modcar is not null && modcar.activeSelf;

    public void CloseBuyWindow() => buyWindow?.SetActive(false);

    /// <summary>Buys the car on the stand with at least its price in coins or gems; with less nothing happens.</summary>
    public void BuyButton()
    {
        if (dcar < 0 || dcar >= max || having) return;
        int money = ProgressStore.GetInt(StoreKeys.Money), gems = ProgressStore.GetInt(StoreKeys.Gem);
        CarPrice price = CarPrice.Of(dcar);
        if (!price.AffordableWith(money, gems)) return;
        ProgressStore.SetInt(StoreKeys.OwnedCars, OwnedCars.With(ProgressStore.GetInt(StoreKeys.OwnedCars), dcar));
        having = true;
        if (price.Currency == Currency.Gems)
        {
            ProgressStore.SetInt(StoreKeys.Gem, gems - price.Amount);
            DispGem(gems - price.Amount);
        }
        else
        {
            ProgressStore.SetInt(StoreKeys.Money, money - price.Amount);
            DispCoin(money - price.Amount);
        }
        ChangeCar();
        buyWindow?.SetActive(false);
    }

    /// <summary>Back to the title without storing anything.</summary>
    public void Nochange() => SceneLoading.Load(SceneNames.Title);

    /// <summary>Sends the highest level of the built-in cars (at least 1) to the level board and opens it.</summary>
    public void LevelRankingButton() => RankingLoader.Instance?.SendScoreAndShowRanking(HighestLevel(), 1);

    /// <summary>The highest stored level over the built-in cars, at least 1.</summary>
    public int HighestLevel()
    {
        int best = 1;
        for (int n = 0; n < max; n++) best = Math.Max(best, ProgressStore.GetInt(StoreKeys.CarLevel(n)));
        return best;
    }

    public void OpenMODWindow() => modWindow?.SetActive(true);
    public void CloseMODWindow() => modWindow?.SetActive(false);

    /// <summary>Opens the file choice of the model loader and the window its report appears in.</summary>
    public void LoadMOD()
    {
        if (loadcar is not null) StartCoroutine(ChooseModel(loadcar));
        modWindow?.SetActive(false);
        loadLogWindow?.SetActive(true);
    }

    /// <summary>
    /// The file choice on the model slot's car (woken first, so the model is built where it is shown), then the
    /// slot's windows for what was chosen.
    /// </summary>
    private IEnumerator ChooseModel(LoadCarModel loader)
    {
        modcar?.SetActive(true);
        yield return loader.ShowLoadDialogCoroutine();
        if (dcar != max) yield break;
        cantfindFile?.SetActive(false);
        notObj?.SetActive(false);
        ShowModWindow();
    }

    public void CloseCantfind() => cantfindFile?.SetActive(false);
    public void CLoseNotObj() => notObj?.SetActive(false);
    public void CloseLoadLog() => loadLogWindow?.SetActive(false);

    public void OpenHowToMOD() => SystemBrowser.Open(WebLinks.Page(HowToModPage));
    public void OpenMODWiki() => SystemBrowser.Open(WebLinks.Page(ModSharingPage));
}
