/*
 * Keeps the saved joystick side and the four objects that show it in step: Start reads the side
 * from the store, and the two click methods write it and swap the objects. clickOpJoy and
 * clickBack only show and hide GUI_OPJoy.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The joystick side in the settings. "JOY_LEFT" 0 is the left side, 1 the right.</summary>
public sealed class SettingsPanel : Behaviour
{
    public bool isJoyRight;
    public GameObject? JoyLeft;
    public GameObject? btnLeft;
    public GameObject? JoyRight;
    public GameObject? btnRight;
    public GameObject? GUI_OPJoy;

    protected override void Start()
    {
        if (GUI_OPJoy != null) GUI_OPJoy.SetActive(false);
        isJoyRight = Store.GetInt(SavedKeys.JOY_LEFT) != 0;
        // JoyRight and btnLeft are on while the left side is stored, JoyLeft and btnRight while
        // the right side is; clickActiveLeft and clickActiveRight must keep these same pairs.
        Show(JoyRight, !isJoyRight);
        Show(btnLeft, !isJoyRight);
        Show(JoyLeft, isJoyRight);
        Show(btnRight, isJoyRight);
    }

    public void clickActiveLeft()
    {
        Show(JoyLeft, false);
        Show(JoyRight, true);
        Store.SetInt(SavedKeys.JOY_LEFT, 0);
        Store.Save();
        isJoyRight = false;
        Show(btnLeft, true);
        Show(btnRight, false);
    }

    public void clickActiveRight()
    {
        Show(JoyRight, false);
        Show(JoyLeft, true);
        Store.SetInt(SavedKeys.JOY_LEFT, 1);
        Store.Save();
        isJoyRight = true;
        Show(btnRight, true);
        Show(btnLeft, false);
    }

    public void clickOpJoy() => Show(GUI_OPJoy, true);

    public void clickBack() => Show(GUI_OPJoy, false);

    private static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
}
