/*
 * Plays mouse input against buttons, sliders, scroll views and dropdowns and checks the events and
 * state that result. Each test builds its widgets, steps once so that layout exists, then moves,
 * presses and releases through UiKit helpers, which are given the world so the widgets react
 * before the next check. Mouse positions are screen pixels with y down, and the expected numbers
 * follow from the widget rects set up at the start of each test.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class PointerAndWidgetTests
{
    [Fact]
    public void ButtonClicksOnceWhenPressedAndReleasedOverIt()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var button = UiKit.NewButton(canvas.transform, 640, 360);
        int clicks = 0;
        button.onClick += () => clicks++;
        world.Step();

        UiKit.MouseTo(world, 640, 360);
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        UiKit.Press(world);
        Assert.Equal(SelectionState.Pressed, button.currentState);
        world.Step(5);
        // Holding the button for several steps must not click; the click belongs to the release,
        // and the steps after it show that it fires only once.
        Assert.Equal(0, clicks);
        UiKit.Release(world);
        world.Step(5);
        Assert.Equal(1, clicks);

        // Pressed elsewhere and released over it, or pressed on it and released away: no click.
        UiKit.MouseTo(world, 100, 100);
        UiKit.Press(world);
        UiKit.MouseTo(world, 640, 360);
        UiKit.Release(world);
        // The pointer is still over the button here, so this press starts on it and the release
        // happens away from it.
        UiKit.Press(world);
        UiKit.MouseTo(world, 100, 100);
        UiKit.Release(world);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.currentState);
    }

    /// <summary>
    /// The situations for the click test below. The enum has to be public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Cover { None, BlockingPanel, PassThroughPanel, GroupNotInteractable, ButtonNotInteractable, CursorLocked }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.BlockingPanel, 0)]
    [InlineData(Cover.PassThroughPanel, 1)]
    [InlineData(Cover.GroupNotInteractable, 0)]
    [InlineData(Cover.ButtonNotInteractable, 0)]
    [InlineData(Cover.CursorLocked, 0)]
    public void WhatStandsOverAButtonDecidesWhetherItClicks(Cover cover, int expected)
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var holder = UiKit.Box(canvas.transform, 640, 360, 400, 400, "Holder");
        // Box positions count from the parent's top-left corner, so (200, 200) in the 400×400
        // holder is the screen point (640, 360).
        var button = UiKit.NewButton(holder.transform, 200, 200);
        int clicks = 0;
        button.onClick += () => clicks++;
        if (cover is Cover.BlockingPanel or Cover.PassThroughPanel)
        {
            // A later sibling draws on top: a full-screen panel with an image, in its own group.
            var panel = RectTransform.Create("Panel", canvas.transform).Stretch();
            panel.gameObject.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.5f));
            // Both panel cases draw the same half-transparent image over the button; only
            // blocksRaycasts differs, so it alone decides whether the click gets through.
            panel.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = cover == Cover.BlockingPanel);
        }
        // The group sits on the holder, not on the button, so the setting has to reach the button
        // from an ancestor.
        if (cover == Cover.GroupNotInteractable) holder.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        if (cover == Cover.ButtonNotInteractable) button.interactable = false;
        if (cover == Cover.CursorLocked) Input.cursorLocked = true;
        world.Step();

        UiKit.Click(world, 640, 360);
        world.Step();
        Assert.Equal(expected, clicks);
        if (cover is Cover.GroupNotInteractable or Cover.ButtonNotInteractable)
            Assert.Equal(SelectionState.Disabled, button.currentState);
    }

    [Fact]
    public void ChildGraphicsPassThePressToTheButtonAbove()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var button = UiKit.NewButton(canvas.transform, 640, 360);
        var icon = RectTransform.Create("Icon", button.transform).Stretch();
        icon.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick += () => clicks++;
        world.Step();
        // The raycast hits the icon, which covers the whole button and handles no clicks itself.
        // The click therefore has to travel up the hierarchy to reach the button.
        Assert.Same(icon.gameObject, UISystem.Raycast(new Vector2(640, 360))!.gameObject);
        UiKit.Click(world, 640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CustomHandlersGetEnterExitDownUpAndClickInOrder()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var area = UiKit.Box(canvas.transform, 640, 360, 200, 200);
        area.gameObject.AddComponent<Image>();
        var probe = area.gameObject.AddComponent<Probe>();
        world.Step();
        UiKit.MouseTo(world, 640, 360);
        UiKit.Press(world);
        UiKit.Release(world);
        UiKit.MouseTo(world, 10, 10);
        // The order is the contract: up comes before click, and exit waits until the pointer has
        // left the area.
        Assert.Equal(["enter", "down", "up", "click", "exit"], probe.log);
    }

    /// <summary>
    /// Writes down each pointer callback as it arrives, so that a test can compare the whole
    /// sequence, including repeats.
    /// </summary>
    private sealed class Probe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
    }

    [Fact]
    public void SliderFollowsThePointerAndMovesItsFillAndHandle()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var rt = UiKit.Box(canvas.transform, 640, 360, 400, 40);
        rt.gameObject.AddComponent<Image>();
        var fill = RectTransform.Create("Fill", rt.transform);
        // With no size of its own, the fill is as large as its anchors make it, so the slider can
        // resize it by moving anchorMax.
        fill.sizeDelta = Vector2.Zero;
        var handle = RectTransform.Create("Handle", rt.transform);
        var slider = rt.gameObject.AddComponent<Slider>(s =>
        {
            s.fillRect = fill;
            s.handleRect = handle;
            s.maxValue = 20;
            s.wholeNumbers = true;
        });
        var values = new List<float>();
        slider.onValueChanged += values.Add;
        world.Step();

        // The slider spans x 440 to 840, so 540 is (540 - 440) / 400 = 0.25, and 0.25 × 20 = 5.
        UiKit.MouseTo(world, 540, 360); // a quarter along
        UiKit.Press(world);
        Assert.Equal(5f, slider.value);
        // 303 / 400 × 20 = 15.15, which whole numbers round to 15.
        UiKit.MouseTo(world, 743, 360); // drag to 75.75 %: rounds to 15
        UiKit.MouseTo(world, 2000, 360); // past the end: clamped
        UiKit.Release(world);
        // Three entries in all: the drag goes on outside the slider's rect, and the release adds
        // no further change.
        Assert.Equal([5f, 15f, 20f], values);
        Assert.Equal(1f, fill.anchorMax.X);

        // Moves the visuals without raising onValueChanged, so the list stays at three. At 10 of
        // 20 the fill ends at 440 + 200 = 640.
        slider.SetValueWithoutNotify(10);
        world.Step();
        Assert.Equal(3, values.Count);
        Assert.Equal(0.5f, handle.anchorMin.X);
        Assert.Equal(640f, fill.screenRect.xMax, 2);
    }

    [Fact]
    public void DraggingAScrollViewMovesItsContentWithinBoundsAndCancelsTheClick()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var view = UiKit.Box(canvas.transform, 640, 360, 300, 200);
        // Inertia is off so that the content stops with the pointer and the positions below are
        // exact.
        var scroll = view.gameObject.AddComponent<ScrollView>(s => { s.horizontal = false; s.inertia = false; });
        var content = RectTransform.Create("Content", view.transform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 600), new Vector2(0, 1));
        scroll.content = content;
        // The button fills the top 100 units of the content, screen y 260 to 360, so the press at
        // y 300 lands on it.
        var button = UiKit.NewButton(content.transform, 150, 50, 300, 100);
        int clicks = 0;
        button.onClick += () => clicks++;
        world.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        UiKit.MouseTo(world, 640, 300);
        UiKit.Press(world);
        UiKit.MouseTo(world, 640, 250);
        UiKit.MouseTo(world, 640, 200);
        UiKit.Release(world);
        Assert.Equal(0, clicks);
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        // The content can travel 600 - 200 = 400 units, and 1 means the top: 1 - 100 / 400 = 0.75.
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);

        // Dragging far past the end stops at the bottom of the content.
        UiKit.MouseTo(world, 640, 400);
        UiKit.Press(world);
        // A drag of 400 from an offset of 100 would reach 500; the limit is 400.
        UiKit.MouseTo(world, 640, 0);
        UiKit.Release(world);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // The wheel scrolls back up, and a plain click on the content still clicks.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
        // Set before the move so that the move's input pass sees it, and cleared afterwards so
        // that later passes do not scroll again.
        Input.raw.mouseWheel = 1;
        UiKit.MouseTo(world, 640, 300);
        Input.raw.mouseWheel = 0;
        Assert.Equal(200f - scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 1;
        UiKit.Click(world, 640, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DropdownOpensAListAndTakesThePickedOption()
    {
        using var world = new TestWorld();
        var canvas = UiKit.NewCanvas();
        var rt = UiKit.Box(canvas.transform, 640, 100, 200, 40);
        rt.gameObject.AddComponent<Image>();
        var caption = RectTransform.Create("Caption", rt.transform).gameObject.AddComponent<Text>();
        var dropdown = rt.gameObject.AddComponent<Dropdown>(d =>
        {
            d.options.AddRange(["Low", "Medium", "High"]);
            d.captionText = caption;
            d.itemHeight = 40;
        });
        dropdown.RefreshShownValue();
        // -1 is no valid index, so a callback that never came cannot be mistaken for the first
        // option.
        int picked = -1;
        dropdown.onValueChanged += v => picked = v;
        world.Step();

        UiKit.Click(world, 640, 100);
        Assert.True(dropdown.expanded);
        // The box ends at y 120 and entries are 40 high, so the third spans 200 to 240 with its
        // middle at 220.
        UiKit.Click(world, 640, 120 + 40 * 2 + 20); // the third entry, below the box
        Assert.Equal(2, picked);
        Assert.Equal("High", caption.text);
        Assert.False(dropdown.expanded);

        UiKit.Click(world, 640, 100);
        UiKit.Click(world, 100, 600); // outside closes without a change
        Assert.False(dropdown.expanded);
        // The earlier pick survives: closing by an outside click must not reset the value.
        Assert.Equal(2, dropdown.value);
    }
}
