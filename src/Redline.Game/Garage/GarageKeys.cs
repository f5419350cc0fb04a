using Redline.Engine;

namespace Redline.Game.Garage;

/// <summary>
/// The garage's way back: Esc (or the gamepad's B) closes the open level row, then goes from the upgrade shop
/// to the car browser, from the car browser or the map choice to the garage's first screen, and from there to
/// the main menu. <see cref="MainMenu"/> is also the first screen's button.
/// </summary>
public class GarageKeys : Behaviour
{
    public const string mainMenuScene = "MainMenu";

    public awakeManager? manager;
    public CarUpgrades? shop;

    public override void Update()
    {
        if (!VirtualInput.GetKeyDown(KeyCode.Escape)) return;
        Back();
    }

    /// <summary>One step back, as Esc takes it.</summary>
    public void Back()
    {
        if (manager is null) return;
        if (Shown(manager.upgradesCanvas))
        {
            if (shop is not null && shop.rowOpen) shop.backButton();
            else manager.DeafaultCanvasStartButton();
            return;
        }
        if (Shown(manager.vehicleSelectCanvas) || Shown(manager.mapSelectorCanvas))
        {
            manager.vehicleSelectCanvasStartButton();
            return;
        }
        MainMenu();
    }

    /// <summary>Leaves the garage for the main menu.</summary>
    public void MainMenu()
    {
        MusicManager.Click();
        SceneManager.LoadScene(mainMenuScene, LoadSceneMode.Single);
    }

    static bool Shown(GameObject? go) => go is not null && !go.isDestroyed && go.activeInHierarchy;
}
