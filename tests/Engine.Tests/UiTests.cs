/*
 * Checks canvas layout, hit testing and the pointer-driven controls by driving a headless engine
 * that has a single empty canvas. The base class boots that engine and installs a fake input
 * device for each test. A test builds its elements under the canvas, then either steps the host,
 * so that input and layout run as in a real frame, or calls UiSystem.Layout directly when it needs
 * just the rectangles. Pointer positions are written in canvas units with y pointing up, so they
 * compare directly with element positions. Screen, Input and Time are static, so changes to them
 * outlive the test that makes them.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>Canvas layout, letterboxing, hit testing and pointer-driven controls, run through real frames.</summary>
public sealed class UiTests : UiCanvasTestBase
{
    /// <summary>
    /// The base call takes the fake device out of the static Input. The window size is static too,
    /// so it is put back to 1280 x 720, the size at which one canvas unit is one pixel and there
    /// are no bars.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// The anchor is the parent's bottom left corner and the pivot is the middle, so a centre of
    /// (300, 300) gives a button over x 200..400, y 260..340. The label is as large as the image,
    /// so a press anywhere on the button also lies on the label.
    /// </summary>
    private Button MakeButton(string name, string text, Vector2 centre, Transform? parent = null)
    {
        var img = Element<Image>(name, parent ?? canvas.Transform, new Vector2(200, 80), Vector2.Zero, new Vector2(0.5f, 0.5f), centre);
        var label = Element<Label>("Text", img.Transform, new Vector2(200, 80), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        label.Text = text;
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// NaN marks "release where it was pressed", since zero is a usable coordinate. The check looks
    /// at releaseX alone, so pass both release values or neither.
    /// </summary>
    private void Tap(float x, float y, float releaseX = float.NaN, float releaseY = float.NaN)
    {
        device.Press(x, y);
        host.Step();
        // Press, move and release each get their own step, so the UI sees them as three separate
        // frames.
        if (!float.IsNaN(releaseX)) { device.PointerPos = new Vector2(releaseX, releaseY); host.Step(); }
        device.Release();
        host.Step();
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the space left over is split evenly
    /// between two bars. For 1000 x 1000 that is min(0.78125, 1.389) = 0.78125, a picture 562.5
    /// high, and (1000 - 562.5) / 2 = 218.75 above it.
    /// </summary>
    public static TheoryData<int, int, float, float, float> LetterboxCases => new()
    {
        // window w, h, expected scale, offset x, offset y
        { 1280, 720, 1f, 0f, 0f },
        { 1920, 1080, 1.5f, 0f, 0f },
        { 640, 360, 0.5f, 0f, 0f },
        { 2560, 720, 1f, 640f, 0f },       // wider: bars left and right
        { 1000, 1000, 0.78125f, 0f, 218.75f }, // taller: bars top and bottom
    };

    /// <summary>
    /// The layout is computed from the window size passed in, so this test needs neither elements
    /// nor frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(LetterboxCases))]
    public void CanvasLayout_LetterboxesTheReferenceCanvas(int w, int h, float scale, float ox, float oy)
    {
        var l = CanvasLayout.ForWindow(w, h);
        Assert.Equal(scale, l.Scale, 4);
        Assert.Equal(ox, l.Offset.X, 3);
        Assert.Equal(oy, l.Offset.Y, 3);
        // The canvas corners land on the picture's corners, y flipped.
        var topLeft = l.CanvasToWindow(new Vector2(0, 720));
        var bottomRight = l.CanvasToWindow(new Vector2(1280, 0));
        Assert.Equal(new Vector2(ox, oy), topLeft);
        Assert.Equal(ox + 1280 * scale, bottomRight.X, 2);
        Assert.Equal(oy + 720 * scale, bottomRight.Y, 2);
        // Window to canvas is the inverse, and agrees with the pointer's own conversion.
        var px = new Vector2(ox + 100 * scale, oy + 50 * scale);
        // The point lies 100 canvas units right of and 50 below the picture's top left corner.
        // Canvas y runs upwards, so it comes back as 720 - 50 = 670.
        var c = l.WindowToCanvas(px);
        Assert.Equal(100f, c.X, 2);
        Assert.Equal(670f, c.Y, 2);
        Assert.Equal(c, Pointer.WindowToCanvas(px, new Vector2(w, h)));
        Assert.True(l.InPicture(px));
        // One point lies a pixel left of the picture and the other a pixel below it. In a window
        // without bars these fall outside the window itself, and must be refused as well.
        Assert.False(l.InPicture(new Vector2(ox - 1, oy + 10)));
        Assert.False(l.InPicture(new Vector2(ox + 10, oy + 720 * scale + 1)));
    }

    [Fact]
    public void Layout_PlacesAnchorsPivotsNestingStretchAndScale()
    {
        // Anchor and pivot are both the top right corner, so the panel's own corner sits at (1280
        // - 10, 720 - 10) = (1270, 710), and its size of 200 x 100 puts the opposite corner at
        // (1070, 610).
        var panel = Element<Image>("Panel", canvas.Transform, new Vector2(200, 100), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10));
        // Measured from the panel's bottom left corner: 1070 + 5 and 610 + 5 give (1075, 615).
        var child = Element<Image>("Child", panel.Transform, new Vector2(20, 20), Vector2.Zero, Vector2.Zero, new Vector2(5, 5));
        // The size of one unit differs from the panel's, so a match with the panel's rectangle
        // below has to come from Stretch.
        var fill = Element<Image>("Fill", panel.Transform, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch = true;
        var group = new GameObject("Group", canvas.Transform); // no element: passes the canvas rectangle through
        group.Transform.LocalPosition = new Vector2(100, 0);
        group.Transform.LocalScale = new Vector2(2, 2);
        // Half the canvas width plus the group's offset, 640 + 100, gives the 740 used below; the
        // group's scale affects both this element's offset and its size.
        var inGroup = Element<Label>("InGroup", group.Transform, new Vector2(10, 10), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 0));
        var hidden = Element<Image>("Hidden", canvas.Transform, new Vector2(10, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        hidden.GameObject.SetActive(false);
        var cover = canvas.AddComponent<Image>(); // on the canvas object itself: the whole canvas, drawn first
        // This size must have no effect, because an element on the canvas object takes the whole
        // reference rectangle. It is also added last, yet must come first in the drawing order.
        cover.Size = new Vector2(5, 5);

        UiSystem.Layout();

        Assert.Equal(new Bounds2D(Vector2.Zero, Canvas.ReferenceSize), cover.CanvasRect);
        Assert.Same(cover, UiSystem.DrawOrder[0]);

        Assert.Equal(new Bounds2D(new Vector2(1070, 610), new Vector2(1270, 710)), panel.CanvasRect);
        Assert.Equal(new Bounds2D(new Vector2(1075, 615), new Vector2(1095, 635)), child.CanvasRect);
        Assert.Equal(panel.CanvasRect, fill.CanvasRect);
        // Group: centre (740, 360) + 10 local units scaled by 2 = 760; size 10 x 2.
        Assert.Equal(new Bounds2D(new Vector2(750, 350), new Vector2(770, 370)), inGroup.CanvasRect);
        Assert.True(inGroup.IsOnCanvas);
        Assert.False(hidden.IsOnCanvas);
        // Drawing order: tree order, parents before children.
        var order = UiSystem.DrawOrder;
        // Child and Fill are siblings, so the one created first is drawn first.
        Assert.True(IndexOf(order, panel) < IndexOf(order, child));
        Assert.True(IndexOf(order, child) < IndexOf(order, fill));
        Assert.Equal(-1, IndexOf(order, hidden));
    }

    /// <summary>
    /// Compares by reference, so it finds this very element and not an equal one. It returns -1
    /// when the element is not listed, which is how the hidden image is checked.
    /// </summary>
    private static int IndexOf(IReadOnlyList<UIElement> list, UIElement e)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], e)) return i;
        return -1;
    }

    [Fact]
    public void HitTest_FindsTheTopmostRaycastTarget()
    {
        var back = Element<Image>("Back", canvas.Transform, new Vector2(400, 400), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var front = Element<Image>("Front", canvas.Transform, new Vector2(100, 100), Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        // Covers the same area as Back and comes after Front in the tree, so it would win the hits
        // below if RaycastTarget were ignored.
        var glass = Element<Image>("Glass", canvas.Transform, new Vector2(400, 400), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        glass.RaycastTarget = false;
        var top = new GameObject("TopCanvas");
        top.AddComponent<Canvas>().SortOrder = 5;
        var over = Element<Image>("Over", top.Transform, new Vector2(20, 20), Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        UiSystem.Layout();

        // Back, Front and Glass all cover this point. Front wins over Back because it is later in
        // the tree.
        Assert.Same(front, UiSystem.HitTest(new Vector2(60, 60)));
        Assert.Same(back, UiSystem.HitTest(new Vector2(200, 20)));
        // Back covers (310, 310) too, but Over belongs to a canvas with a higher SortOrder.
        Assert.Same(over, UiSystem.HitTest(new Vector2(310, 310)));
        Assert.Null(UiSystem.HitTest(new Vector2(600, 600)));
        front.GameObject.SetActive(false);
        // The hit test is asked again after a fresh layout, so that the switched-off Front is out
        // of the picture and Back shows through.
        UiSystem.Layout();
        Assert.Same(back, UiSystem.HitTest(new Vector2(60, 60)));
    }

    [Fact]
    public void Pointer_ClicksAButtonOnlyWhenPressAndReleaseAreOnIt()
    {
        var b = MakeButton("Go", "GO", new Vector2(300, 300));
        // The count runs on through the whole test, so an unchanged number after a tap proves that
        // the tap did not click.
        int clicks = 0;
        b.AddListener(() => clicks++);
        host.Step();

        Tap(300, 300);
        Assert.Equal(1, clicks);
        Tap(300, 300, 900, 600); // slid off before release
        Assert.Equal(1, clicks);
        Tap(900, 600, 300, 300); // slid on
        Assert.Equal(1, clicks);
        Tap(360, 320); // on the button's label, which does not catch presses
        Assert.Equal(2, clicks);
        b.Interactable = false;
        Tap(300, 300);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Whether a press belongs to the UI is settled where it starts and holds until release. Each
    /// case therefore releases and steps before the next press.
    /// </summary>
    [Fact]
    public void Pointer_PressOnUiIsMarkedForTheJoystick()
    {
        var panel = Element<Image>("Panel", canvas.Transform, new Vector2(100, 100), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        host.Step();
        device.Press(50, 50);
        host.Step();
        Assert.True(Pointer.PressStartedOverUI);
        device.PointerPos = new Vector2(800, 400); // dragging away keeps the press a UI press
        host.Step();
        Assert.True(Pointer.PressStartedOverUI);
        device.Release();
        host.Step();
        device.Press(800, 400);
        host.Step();
        Assert.False(Pointer.PressStartedOverUI);
        device.Release();
        host.Step();
        // The last press repeats the first position, so the different answer comes from this flag
        // alone.
        panel.RaycastTarget = false;
        device.Press(50, 50);
        host.Step();
        Assert.False(Pointer.PressStartedOverUI);
    }

    /// <summary>
    /// Runs without stepping a frame, so lookup and click have to work on freshly built buttons.
    /// Names and label texts both match, and "shop" finding the label "Shop" shows that case is
    /// ignored for texts.
    /// </summary>
    [Fact]
    public void UiQuery_FindsActiveInteractableButtonsByNameOrText()
    {
        var play = MakeButton("btnPlay", "PLAY", new Vector2(200, 200));
        var shop = MakeButton("btnShop", "Shop", new Vector2(500, 200));
        var locked = MakeButton("btnLocked", "Locked", new Vector2(800, 200));
        locked.Interactable = false;
        var hidden = MakeButton("btnHidden", "Hidden", new Vector2(800, 500));
        hidden.GameObject.SetActive(false);
        int plays = 0;
        play.AddListener(() => plays++);

        Assert.Same(play, UiQuery.FindButton("btnPlay"));
        Assert.Same(play, UiQuery.FindButton("PLAY"));
        Assert.Same(shop, UiQuery.FindButton("shop"));
        Assert.Null(UiQuery.FindButton("btnLocked"));
        Assert.Null(UiQuery.FindButton("Hidden"));
        Assert.Null(UiQuery.FindButton(""));
        // The result tells whether a button was found and clicked, and the listener has already
        // run when the call returns.
        Assert.True(UiQuery.Click("PLAY"));
        Assert.False(UiQuery.Click("nothing"));
        Assert.Equal(1, plays);
    }

    [Fact]
    public void Toggle_AndSlider_FollowThePointer()
    {
        var tImg = Element<Image>("Music", canvas.Transform, new Vector2(80, 80), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var toggle = tImg.GameObject.AddComponent<Toggle>();
        var check = new GameObject("Check", tImg.Transform);
        toggle.Checkmark = check;
        // Records each notification in order. The later comparison with exactly { true, false }
        // also proves that SetWithoutNotify added no entry.
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        var sImg = Element<Image>("Speed", canvas.Transform, new Vector2(400, 40), Vector2.Zero, Vector2.Zero, new Vector2(400, 100));
        var slider = sImg.GameObject.AddComponent<Slider>();
        slider.MinValue = 1;
        slider.MaxValue = 5;
        var fill = Element<Image>("Fill", sImg.Transform, new Vector2(400, 40), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.Fill = fill;
        toggle.SetWithoutNotify(false);
        host.Step();

        Tap(120, 120);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        Tap(120, 120);
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);
        Assert.Equal(new[] { true, false }, changes);

        // The slider spans x 400..800, so 500 is (500 - 400) / 400 = 0.25 along, and the value is
        // 1 + 0.25 * (5 - 1) = 2.
        device.Press(500, 120); // a quarter along
        host.Step();
        Assert.Equal(2f, slider.Value, 3);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        device.PointerPos = new Vector2(2000, 120); // dragged past the end
        host.Step();
        Assert.Equal(5f, slider.Value, 3);
        device.Release();
        host.Step();
        slider.WholeNumbers = true;
        // The setter rounds to the nearest whole number when WholeNumbers is on, so 2.6 is stored
        // as 3.
        slider.Value = 2.6f;
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void ScrollView_DragsClampsAndCancelsTheClickUnderTheDrag()
    {
        var view = Element<Image>("List", canvas.Transform, new Vector2(300, 200), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var sv = view.GameObject.AddComponent<ScrollView>();
        // The content hangs from the view's top edge at y 300 and reaches down to -300, so a
        // growing local y moves it up and shows lower lines.
        var content = Element<Image>("Content", view.Transform, new Vector2(300, 600), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        sv.Content = content.Transform;
        // The position counts from the content's bottom left corner at (100, -300), which puts the
        // button's centre at (250, 250) on the canvas, right under the first drag.
        var inList = MakeButton("Item", "Item", new Vector2(150, 550), content.Transform);
        int clicks = 0;
        inList.AddListener(() => clicks++);
        host.Step();
        Assert.Equal(1f, sv.NormalizedPosition.Y, 3); // top shown

        // A drag that starts on the button scrolls the content up and does not click.
        device.Press(250, 250);
        host.Step();
        device.PointerPos = new Vector2(250, 330);
        host.Step();
        device.Release();
        host.Step();
        Assert.Equal(0, clicks);
        // The content follows the pointer one to one: 330 - 250 = 80.
        Assert.Equal(80f, content.Transform.LocalPosition.Y, 3);

        // Dragging far beyond the end stops at the bottom edge (600 - 200 = 400 units).
        device.Press(250, 150);
        host.Step();
        device.PointerPos = new Vector2(250, 2000);
        host.Step();
        device.Release();
        host.Step();
        Assert.Equal(400f, content.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, sv.NormalizedPosition.Y, 3);

        // Content outside the view is clipped: no hit there.
        UiSystem.Layout();
        Assert.True(UiSystem.TryGetClip(inList.GetComponent<Image>()!, out var clip));
        Assert.Equal(view.CanvasRect, clip);

        // The wheel scrolls back towards the top; the position setter jumps.
        device.PointerPos = new Vector2(250, 200);
        host.Step();
        UiSystem.FeedWheel(1);
        host.Step();
        Assert.Equal(400f - sv.WheelStep, content.Transform.LocalPosition.Y, 3);
        // A normalized y of 1 is the top and 0 the bottom. Returning to the top also brings the
        // button back to (250, 250) for the tap below.
        sv.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, content.Transform.LocalPosition.Y, 3);

        // A plain tap on the item still clicks.
        Tap(250, 250);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Runs buttons, a scrolling list, a looping tween and a looping animation together, so the
    /// measured frames include layout, input and animation work.
    /// </summary>
    [Fact]
    public void UiFrames_AllocateNothingOnceWarm()
    {
        for (int i = 0; i < 10; i++) MakeButton("b" + i, "Button " + i, new Vector2(120 + i * 100, 600));
        var view = Element<Image>("List", canvas.Transform, new Vector2(300, 200), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var sv = view.GameObject.AddComponent<ScrollView>();
        var content = Element<Image>("Content", view.Transform, new Vector2(300, 900), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        sv.Content = content.Transform;
        var tween = view.GameObject.AddComponent<AlphaTween>();
        tween.PingPong = true;
        tween.Play();
        var pulse = content.GameObject.AddComponent<AnimationPlayer>();
        pulse.Loop = true;
        pulse.Keys = new[] { AnimationKey.At(0f, 1f, 1f), AnimationKey.At(0.5f, 1.1f, 0.5f), AnimationKey.At(1f, 1f, 1f) };

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Press, drag inside the list, release; hover over the buttons in between.
                int phase = i % 30;
                device.PointerDown = phase is >= 5 and < 20;
                device.PointerPos = phase < 5 ? new Vector2(150 + i % 7 * 100, 600) : new Vector2(250, 150 + (phase - 5) * 6);
                UiSystem.Layout();
                host.Step();
            }
        }
        // Four full cycles come first, so that one-time allocations are done before anything is
        // measured.
        Frames(120);
        // A frame that allocates does so in every window of frames; a one-off (the runtime
        // swapping in a method's optimised code on a busy machine) lands in one window only, so
        // one clean window of the three shows the frames themselves allocate nothing.
        var seen = new List<long>();
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(300);
            // The difference is taken before Add runs, and the next window reads its start value
            // afterwards, so growth of this list is not counted.
            seen.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (seen[^1] == 0) break;
        }
        Assert.True(seen[^1] == 0, "bytes allocated over each window of 300 warm frames: " + string.Join(", ", seen));
    }

    /// <summary>
    /// Two tweens of equal length run side by side, one ignoring the time scale and one obeying it.
    /// With the scale at zero, just the first may move.
    /// </summary>
    [Fact]
    public void AlphaTween_EndsAtItsTargetOnRealOrGameTime()
    {
        var img = Element<Image>("Fade", canvas.Transform, new Vector2(10, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var real = img.GameObject.AddComponent<AlphaTween>();
        real.From = 1f; real.To = 0f; real.Duration = 0.5f; real.IgnoreTimeScale = true;
        int finished = 0;
        real.Finished += () => finished++;

        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var game = sprite.GameObject.AddComponent<AlphaTween>();
        game.From = 0f; game.To = 0.8f; game.Duration = 0.5f; game.IgnoreTimeScale = false;

        Time.TimeScale = 0f;
        real.Play();
        game.Play();
        // Checked before any frame has run: Play itself applies the From value.
        Assert.Equal(1f, img.Color.A);
        Assert.Equal(0f, sprite.Color.A);
        host.RunSeconds(1f);
        Assert.Equal(0f, img.Color.A);
        Assert.Equal(1, finished);
        Assert.False(real.IsPlaying);
        Assert.Equal(0f, sprite.Color.A); // game time stood still
        Time.TimeScale = 1f;
        // Game time now runs for twice the tween's duration, so the sprite must have reached its
        // target and stayed there.
        host.RunSeconds(1f);
        Assert.Equal(0.8f, sprite.Color.A, 4);
        // A second more of frames must not raise Finished again on the tween that has already
        // ended.
        Assert.Equal(1, finished);
    }
}
