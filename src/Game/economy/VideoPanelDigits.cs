/*
 * Spins three random digits from StartAnim until step 21, with the block image enabled meanwhile.
 * Update paces the steps by unscaled time, so they go on when game time is stopped. The digits pay
 * nothing here; coins arrive through VideoCoinReceiver.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The video panel's three spinning digits: decoration while a reward video is offered.</summary>
public sealed class VideoPanelDigits : Behaviour
{
    /// <summary>Spin steps before the digits stop (the step after the 20th stops them).</summary>
    public const int LastStep = 21;

    public Label?[] txtNumber = new Label?[3];
    public int[] number = new int[3];
    public float timer;
    public float durationFrame = 0.05f;
    public bool play;
    public int count;
    public Image? imgBlockOnRandomCoin;
    public VideoCoinReceiver? wvds;
    /// <summary>
    /// The final digits joined in order, such as "247" for 2, 4 and 7; empty while spinning.
    /// </summary>
    public string s = "";

    protected override void Start() => GameSession.Current.VideoPanelDigits = this;

    public void StartAnim()
    {
        play = true;
        count = 0;
        s = "";
        if (imgBlockOnRandomCoin != null) imgBlockOnRandomCoin.Enabled = true;
    }

    protected override void Update()
    {
        if (!play) return;
        timer += Time.UnscaledDeltaTime;
        if (timer < durationFrame) return;
        SpinStep();
        // The excess is dropped, so at most one step runs per frame and 21 steps take at least
        // about 1.05 seconds.
        timer = 0f;
    }

    private void SpinStep()
    {
        count++;
        int r = Rng.Range(1, 10);
        number[0] = r < 9 ? Rng.Range(0, 3) : Rng.Range(6, 10);
        number[1] = Rng.Range(1, 10);
        number[2] = Rng.Range(1, 10);
        // Cleared before the loop so that this last step's digits are also collected in s.
        if (count > LastStep - 1) play = false;
        for (int i = 0; i < 3; i++)
        {
            if (i < txtNumber.Length && txtNumber[i] is { } l) l.Text = number[i].ToString(CultureInfo.InvariantCulture);
            if (!play) s += number[i].ToString(CultureInfo.InvariantCulture);
        }
        if (!play && imgBlockOnRandomCoin != null) imgBlockOnRandomCoin.Enabled = false;
    }
}
