/*
 * Measures that pointer handling over a full-screen catcher and twenty buttons allocates no
 * managed memory once warmed up. A scripted finger repeats a 40-frame cycle of one drag and one
 * tap; the first run lets one-time allocations happen, and the second is measured. The catcher and
 * the click listeners only count and add, so they bring no allocations of their own into the
 * result.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Interface;

public class InterfaceAllocationTests
{
    [Fact]
    public void Presses_drags_and_clicks_over_a_catcher_and_twenty_buttons_allocate_nothing_per_frame_after_warm_up()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create(host.World);
        var catcherRect = canvas.CreateChild("Catcher");
        catcherRect.FillParent();
        catcherRect.GameObject.AddComponent<Image>().Color = Color.Clear;
        var catcher = catcherRect.GameObject.AddComponent<CountingCatcher>();
        var clicks = new int[1];
        for (var i = 0; i < 20; i++)
        {
            var rect = canvas.CreateChild("Button");
            // Five columns at 0.1 to 0.9 of the width and four rows at 0.6 to 0.9 of the height.
            // The lowest row is centred at y 1152 of 1920, well above the drag at y 300.
            rect.Place(new Vector2(0.1f + 0.2f * (i % 5), 0.6f + 0.1f * (i / 5)), new Vector2(150, 100), Vector2.Zero);
            rect.GameObject.AddComponent<Image>();
            rect.CreateChild("Caption").GameObject.AddComponent<TextLabel>().Text = "Buy";
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks[0]++);
        }

        // Shared by both runs, so the measured run continues the cycle. 120 frames are 3 whole
        // cycles and 1200 are 30.
        var frame = 0;
        void RunScript(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // Each 40 frames: a drag across the lower play area, then a tap on one of the buttons.
                var step = frame % 40;
                // Pressed from step 0 to 28 and released at 29, moving 15 pixels a frame. Steps 32
                // to 39 stage nothing.
                if (step < 30) host.Input.SetPointer(0, 100 + step * 15, 300, pressed: step < 29);
                else if (step == 30) host.Input.SetPointer(0, 108, 1152, pressed: true);
                else if (step == 31) host.Input.SetPointer(0, 108, 1152, pressed: false);
                host.RunFrames(1);
            }
        }

        RunScript(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunScript(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards the zero below: it would mean little if the script had missed the catcher or the
        // buttons.
        Assert.True(catcher.Drags > 0 && clicks[0] > 0);
        Assert.Equal(0, allocated);
    }

    private sealed class CountingCatcher : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Drags { get; private set; }

        public float Sum { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Sum += eventData.position.X;

        public void OnPointerUp(PointerEventData eventData) => Sum -= eventData.position.X;

        public void OnBeginDrag(PointerEventData eventData) => Sum += eventData.PressPosition.Y;

        public void OnDrag(PointerEventData eventData)
        {
            Drags++;
            Sum += eventData.delta.X;
        }

        public void OnEndDrag(PointerEventData eventData) => Sum -= eventData.position.Y;
    }
}
