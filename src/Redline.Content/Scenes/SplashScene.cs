using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>
/// The first scene: the title, one of the catalogue's cars in its paint, and a loading bar that runs for
/// <see cref="barSeconds"/>, then a fade to the main menu; any key or click ends the bar at once. It also
/// creates the run's music manager.
/// </summary>
public static class SplashScene
{
    public const string name = "Splash";
    /// <summary>Short: with the fade the menu is up a second after the splash.</summary>
    public const float barSeconds = 0.25f;

    /// <summary>
    /// Draws the splash's pictures on a worker thread while the window opens, so the splash's build, and with
    /// it the first frame, does not wait for them. They are plain data; the splash takes what is ready and
    /// draws the rest itself.
    /// </summary>
    public static void PrepareInBackground()
    {
        System.Threading.Tasks.Task.Run(static () =>
        {
            MenuPictures.Backdrop();
            foreach (var car in ContentData.Cars) MenuPictures.Car(car);
        });
    }

    public static void Build(Scene scene)
    {
        MusicBootstrap.Ensure();

        var canvas = MenuUi.Canvas("splash canvas");
        var root = canvas.transform;
        MenuUi.Backdrop(root);
        var half = MenuUi.Half;
        MenuUi.Label("title", root, "REDLINE", 160, MenuUi.accent, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1200f, 200f), bold: true)
            .gameObject.AddComponent<Outline>().effectDistance = new Vector2(4f, -4f);
        MenuUi.Label("tagline", root, "STREET RACING", 44, MenuUi.dim, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1200f, 56f));

        var cars = ContentData.Cars;
        var pictures = new GameObject[cars.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            // Laid out for the smallest canvas the window sizes give (1663×882 reference units).
            var picture = MenuUi.Box("car " + cars[i].carName, root, half, half, new Vector2(0f, 20f), new Vector2(800f, 340f), Color.white, MenuPictures.Car(cars[i]));
            picture.preserveAspect = true;
            MenuUi.Label("car name", picture.transform, cars[i].carName.ToUpperInvariant(), 40, MenuUi.ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(800f, 56f), bold: true);
            pictures[i] = picture.gameObject;
        }

        var bar = MenuUi.Bar("loading bar", root, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1100f, 22f));
        var percent = MenuUi.Label("loading percent", root, "", 40, MenuUi.accent, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), half, new Vector2(0f, 90f), new Vector2(400f, 60f), bold: true);
        MenuUi.Label("loading caption", root, "LOADING MAIN MENU", 30, MenuUi.dim, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), half, new Vector2(0f, 190f), new Vector2(600f, 44f));

        var fade = MenuUi.Fill("fade", root, Color.black);
        var tween = fade.AddComponent<TweenAnimation>();
        tween.kind = TweenKind.Alpha;
        tween.from = Vector3.Zero;
        tween.to = Vector3.One;
        tween.duration = Splash.fadeSeconds;
        tween.playOnEnable = false;
        fade.SetActive(false);

        var splash = canvas.gameObject.AddComponent<Splash>();
        splash.sceneName = MainMenuScene.name;
        splash.Delay = barSeconds;
        splash.UseFade = true;
        splash.UseSlider = true;
        splash.UseText = true;
        splash.Loading_Slider = bar;
        splash.loading_text = percent;
        splash.Fadeimg = fade;
        splash.BGM = MusicManager.instance?.gameObject;
        splash.cars = pictures;
    }
}
