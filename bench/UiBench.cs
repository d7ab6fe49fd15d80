/*
 * Measures what a frame of the UI toolkit costs beyond queueing its draw commands. Run makes the
 * host, has Build make the scene through Rect and Stretch, runs warm-up frames, then times frames
 * and the floor by turns in rounds. The floor replays commands copied from the queue, so at least
 * one frame must have filled it first. The frame counter runs on from the warm-up through the
 * rounds, so the pointer never jumps. TextLayoutOf comes last, on the same host, with a canvas of
 * its own that the timed frames do not contain.
 */
using System.Diagnostics;
using System.Numerics;
using Nestling.Engine;

namespace Nestling.Bench;

/// <summary>
/// One canvas of about 300 UI objects (a window with a scrolling inventory grid, a button bar, a settings
/// list, text fields, sliders and toggles) under a pointer that wanders over it. Each frame runs the
/// world's frame (layout, hit test, pointer events) and submits the canvas into a render queue.
/// Prints the median frame time over rounds after warm-up, the bytes allocated per frame, and the ratio to a
/// floor: the same draw commands queued bare.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable argument gives 3000. Zero or a negative number passes here and
        // ends up as one frame per round below.
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        using var host = new HeadlessHost();
        var canvas = Build(out int elements);
        var queue = new RenderQueue();

        void Frame(int i)
        {
            // The pointer stays within x 260 to 1660 and y 140 to 940. At 0.05 per frame one
            // horizontal sweep takes about 126 frames, and the factor 1.3 on the vertical makes
            // the path repeat only after ten sweeps, about 1257 frames.
            float t = i * 0.05f;
            host.PointerMove(new Vector2(960 + 700 * MathF.Cos(t), 540 + 400 * MathF.Sin(t * 1.3f)));
            host.Step();
            // Emptied before collecting, so that the queue holds one frame's commands for the
            // floor's copy and the count printed at the end.
            queue.Clear();
            UiSystem.CollectScreen(host.World, queue);
        }

        for (int i = 0; i < 300; i++) Frame(i);
        // The second collection takes what the finalizers let go, so garbage from building and
        // warming up is not left for the timed rounds to collect.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The floor: the same draw commands written into a queue as a bare batch would take them, with
        // nothing laid out, hit or sent; what the toolkit adds is the difference.
        var commands = queue.Screen.ToArray();
        // A separate queue leaves the last UI frame in the first one, whose command count is
        // printed. The copied commands come from the last warm-up frame and stay the same in all
        // rounds.
        var floorQueue = new RenderQueue();
        void Floor()
        {
            floorQueue.Clear();
            for (int k = 0; k < commands.Length; k++) floorQueue.Screen.Add(commands[k]);
        }

        // An odd number, so the element at index 4 of the sorted times has four on either side and
        // is a true median.
        const int Rounds = 9;
        // Integer division drops the remainder: 3000 frames give 333 per round, 2997 in all.
        int perRound = Math.Max(1, frames / Rounds);
        var frameMs = new List<double>();
        var floorMs = new List<double>();
        long allocated = 0;
        int frame = 300;
        // Each round times the floor right after the frames, so that both meet much the same load
        // on the machine.
        for (int r = 0; r < Rounds; r++)
        {
            // Counts this thread only; anything allocated on another thread during a frame is not
            // in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < perRound; i++) Frame(frame++);
            long t1 = Stopwatch.GetTimestamp();
            // Added up before the floor runs, so the floor's own allocations stay out of the
            // total.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < perRound; i++) Floor();
            long t2 = Stopwatch.GetTimestamp();
            // Timer ticks become milliseconds per frame: at 10,000,000 ticks a second, 3,330,000
            // ticks over 333 frames are 333 ms, or 1 ms each.
            frameMs.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency / perRound);
            floorMs.Add((t2 - t1) * 1000.0 / Stopwatch.Frequency / perRound);
        }
        double median = frameMs.Order().ElementAt(Rounds / 2), floor = floorMs.Order().ElementAt(Rounds / 2);

        Console.WriteLine($"ui elements: {elements}, draw commands per frame: {queue.Screen.Count}; median of {Rounds} rounds of {perRound} frames after 300 to warm up");
        Console.WriteLine($"ui frame ms: {median:0.000}");
        Console.WriteLine($"floor (the same commands queued bare) ms: {floor:0.0000}");
        // A whole-number division, so the fraction of a byte is dropped.
        Console.WriteLine($"allocated bytes per frame: {allocated / (Rounds * perRound)}");
        Console.WriteLine($"ui/floor ratio: {median / floor:0.0}");
        GC.KeepAlive(canvas);
        TextLayoutOf(host, 100_000);
        return 0;
    }

    /// <summary>
    /// A label as wide as the login panel's error line given one word of <paramref name="length"/> characters
    /// (and, apart, as many characters in short words): the median time to lay it out anew.
    /// </summary>
    private static void TextLayoutOf(HeadlessHost host, int length)
    {
        var canvasObject = new GameObject("TextBench");
        canvasObject.AddComponent<Canvas>();
        var go = new GameObject("Text");
        go.Transform.SetParent(canvasObject.Transform, false);
        var label = go.AddComponent<Label>();
        label.RectTransform.SizeDelta = new Vector2(760, 80);
        label.FontSize = 30;
        host.Step();
        // The phrase has 12 characters and its joining space makes 13, so length / 12 + 1 copies
        // are enough to cut from: 8334 copies give 108,341 characters, cut to 100,000. The other
        // text has no space at all to break at.
        string word = new('가', length), words = string.Join(" ", Enumerable.Repeat("서버가 알 수 없는 답", length / 12 + 1))[..length];
        // The text must not be empty, since the odd rounds drop its first character and append
        // another, which keeps the length equal. Setting the text stays outside the timed span.
        double Median(string text)
        {
            var ms = new List<double>();
            for (int r = 0; r < 25; r++)
            {
                // a different text each round, so that nothing laid out before is reused
                label.Text = r % 2 == 0 ? text : text[1..] + "나";
                long t0 = Stopwatch.GetTimestamp();
                // The value is thrown away; the property is read because that makes the label lay
                // out its text.
                _ = label.PreferredHeight;
                // the first rounds warm the code up
                if (r >= 5) ms.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            }
            // Of 25 rounds 20 are kept, so this takes index 10, the upper of the two middle
            // values.
            return ms.Order().ElementAt(ms.Count / 2);
        }
        Console.WriteLine($"text layout of {length} characters ms: {Median(word):0.00}");
        Console.WriteLine($"text layout of {length} characters in words ms: {Median(words):0.00}");
        EngineObject.Destroy(canvasObject);
    }

    private static Canvas Build(out int elements)
    {
        var atlas = new Texture2D(64, 64, name: "atlas");
        // Here Rect is the engine's type, while a call to Rect without new is the helper below.
        // The border of 8 on each side leaves a 16 by 16 centre for the sliced images.
        var panelSprite = new Sprite(atlas, new Rect(0, 0, 32, 32), border: new Vector4(8, 8, 8, 8));
        var icon = new Sprite(atlas, new Rect(32, 0, 32, 32));

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var window = Rect(canvas, "Window", Vector2.Zero, new Vector2(1600, 900));
        var bg = window.GameObject.AddComponent<Image>();
        bg.Sprite = panelSprite;
        bg.Type = ImageType.Sliced;

        // inventory: a scroll view with a grid of 48 slots (image, icon, count)
        var scroll = Rect(window, "Inventory", new Vector2(-450, -50), new Vector2(600, 700));
        scroll.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
        scroll.Tag = "Inventory";
        var scrollRect = scroll.GameObject.AddComponent<ScrollRect>();
        scrollRect.Horizontal = false;
        var viewport = Stretch(scroll, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored along the viewport's top edge with its pivot there, so it takes the viewport's
        // width and grows downwards. The height of 100 is only a start, as the fitter sets it from
        // the grid: 12 rows of 130, 11 gaps of 10 and 20 of padding make 1690, well over the 700
        // visible, so there is something to scroll.
        var content = Rect(viewport, "Content", Vector2.Zero, new Vector2(0, 100), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(130, 130);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new RectOffset(10, 10, 10, 10);
        grid.GridConstraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrollRect.Viewport = viewport;
        scrollRect.Content = content;
        for (int i = 0; i < 48; i++)
        {
            // The position is left at zero because the grid places its children.
            var slot = Rect(content, $"Slot{i}", Vector2.Zero, new Vector2(130, 130));
            var img = slot.GameObject.AddComponent<Image>();
            img.Sprite = panelSprite;
            img.Type = ImageType.Sliced;
            slot.GameObject.AddComponent<EventTrigger>();
            var ic = Rect(slot, "Icon", Vector2.Zero, new Vector2(90, 90)).GameObject.AddComponent<Image>();
            ic.Sprite = icon;
            ic.PreserveAspect = true;
            var count = Rect(slot, "Count", new Vector2(40, -45), new Vector2(40, 30)).GameObject.AddComponent<Label>();
            count.Text = $"x{i % 9 + 1}";
            count.FontSize = 22;
            count.Alignment = TextAnchor.MiddleRight;
        }

        // button bar: 12 buttons with labels
        var bar = Rect(window, "Bar", new Vector2(0, 380), new Vector2(1500, 100));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.Padding = new RectOffset(10, 10, 10, 10);
        for (int i = 0; i < 12; i++)
        {
            var b = Rect(bar, $"Button{i}", Vector2.Zero, new Vector2(100, 80));
            b.GameObject.AddComponent<Image>().Sprite = panelSprite;
            b.GameObject.AddComponent<Button>();
            var l = Stretch(b, "Text").GameObject.AddComponent<Label>();
            l.Text = i % 2 == 0 ? "시작" : "Settings";
            l.Alignment = TextAnchor.MiddleCenter;
        }

        // settings list: 20 rows of label + slider or toggle
        var list = Rect(window, "Settings", new Vector2(400, -50), new Vector2(700, 700));
        list.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.1f);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        // Keeps rows at their preferred 30 instead of sharing out spare height: 20 rows and 19
        // gaps of 4 take 676 of the list's 700.
        column.ChildForceExpandHeight = false;
        for (int i = 0; i < 20; i++)
        {
            var r = Rect(list, $"Row{i}", Vector2.Zero, new Vector2(700, 30));
            r.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            var name = Rect(r, "Name", new Vector2(-200, 0), new Vector2(280, 30)).GameObject.AddComponent<Label>();
            name.Text = $"<color=#FFCC00>설정</color> {i}: 소리 크기와 화면";
            if (i % 2 == 0)
            {
                var s = Rect(r, "Slider", new Vector2(150, 0), new Vector2(300, 20));
                s.GameObject.AddComponent<Image>().Color = Color.Gray;
                var slider = s.GameObject.AddComponent<Slider>();
                var fill = Stretch(Stretch(s, "Fill Area"), "Fill");
                var fi = fill.GameObject.AddComponent<Image>();
                fi.Type = ImageType.Filled;
                fi.FillMethod = FillMethod.Radial360;
                fi.FillAmount = 0.3f + i * 0.03f;
                // Anchored to the left edge over the full height of its area, so only the width of
                // 20 is a size of its own.
                var handle = Rect(Stretch(s, "Handle Area"), "Handle", Vector2.Zero, new Vector2(20, 0), Vector2.Zero, new Vector2(0, 1));
                handle.GameObject.AddComponent<Image>();
                slider.FillRect = fill;
                slider.HandleRect = handle;
                // The float suffix matters: row 18 gives 0.9, where whole-number division would
                // give 0 for every row.
                slider.Value = i / 20f;
            }
            else
            {
                var tg = Rect(r, "Toggle", new Vector2(150, 0), new Vector2(30, 30));
                tg.GameObject.AddComponent<Image>();
                var toggle = tg.GameObject.AddComponent<Toggle>();
                var mark = Rect(tg, "Check", Vector2.Zero, new Vector2(20, 20)).GameObject.AddComponent<Image>();
                mark.Color = Color.Green;
                toggle.Graphic = mark;
                var hint = Rect(r, "Hint", new Vector2(250, 0), new Vector2(160, 30)).GameObject.AddComponent<Label>();
                hint.Text = "켜기 / 끄기";
            }
        }

        // two text fields
        for (int i = 0; i < 2; i++)
        {
            var f = Rect(window, $"Field{i}", new Vector2(-450 + 420 * i, -410), new Vector2(400, 50));
            f.GameObject.AddComponent<Image>();
            var field = f.GameObject.AddComponent<InputField>();
            field.TextComponent = Stretch(f, "Text").GameObject.AddComponent<Label>();
            field.Placeholder = Stretch(f, "Placeholder").GameObject.AddComponent<Label>();
            field.ContentType = i == 0 ? InputContentType.Standard : InputContentType.Password;
            field.Text = i == 0 ? "학생01" : "secret";
        }

        // The calls above make 300 objects below the canvas: 148 for the window and inventory, 25
        // for the bar, 121 for the settings list and 6 for the fields. The loop makes up a
        // shortfall if that set is cut down, and is skipped at 300 or more.
        elements = canvas.GetComponentsInChildren<RectTransform>().Length;
        // top up to 300 objects with plain decorations
        int k = 0;
        while (elements < 300)
        {
            // Positions wrap after 120 decorations, running from -780 to 767 to stay inside the
            // window's width of 1600.
            var d = Rect(window, $"Deco{k}", new Vector2(-780 + 13 * (k % 120), -440), new Vector2(10, 10));
            d.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
            k++;
            elements++;
        }
        return canvas;
    }

    /// <summary>
    /// Makes an object under the parent, by default centred on it. Anchors and pivot are set before
    /// size and position because those two are measured against them.
    /// </summary>
    private static RectTransform Rect(Component parent, string name, Vector2 pos, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // With only anchorMin given, both anchors meet in that point and the size is absolute; a
        // stretched rectangle needs both.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Anchors at opposite corners with a zero size delta make the child match its parent's
    /// rectangle and follow its size.
    /// </summary>
    private static RectTransform Stretch(Component parent, string name)
        => Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
}
