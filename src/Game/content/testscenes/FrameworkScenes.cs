/*
 * Fills a test page with buttons and status text, one public static method per page. The button
 * handlers call the framework directly, mostly the TavikUtil singleton, and then say what came
 * back, so a page shows the effect of each press. Running state such as counts and lists sits in
 * locals captured by the handlers and belongs to one call of the method; only the file and the
 * counter go through the framework's storage. The messaging, pool and list pages also need small
 * components, which receive the framework's callbacks and are wired up by the method that uses
 * them.
 */
using System.Globalization;
using System.Numerics;
using tavik;
using tavik.mvc;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace tavik.test;

/// <summary>The framework's test scenes: popups, files and local storage, vibration, messaging, pools, the recycling list.</summary>
public static class FrameworkScenes
{
    public const int RowCount = 1000;
    public const string RecordFile = "test_record.json";
    public const string CounterKey = "test_counter";
    public const string PingName = "MSG_TEST_PING";

    /// <summary>
    /// Formats with the invariant culture so the digits and sign don't change with the machine's
    /// locale; int arguments widen to long.
    /// </summary>
    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static void Popups(Page page)
    {
        var util = TavikUtil.Instance;
        // One callback serves all three popups, so the answer shown is the raw enum name whichever
        // popup gave it.
        void Report(NativeMessageType result) => page.Say("Answer: " + result);
        page.Button("Message", () => util.ShowMessage("Message", "A message with one button.", "OK", Report));
        page.Button("Dialog", () => util.ShowDialog("Dialog", "Do you like the demo?", "Yes", "No", Report));
        page.Button("Rate us", () => util.ShowRateUs("Rate us", "Enjoying TowerRun?", "Rate", "Later", "Never", Report));
        page.Say("Press a button");
    }

    /// <summary>A record in the encrypted file format.</summary>
    public sealed class TestRecord
    {
        /// <summary>
        /// A copy of the stored counter at the moment of writing; later presses of "Count +1" don't
        /// reach it until the file is written again.
        /// </summary>
        public int count;
        public string savedAt;
    }

    public static void Files(Page page)
    {
        var util = TavikUtil.Instance;
        page.Button("Write file", () =>
        {
            // Reads the counter without raising it, so two writes in a row save the same count
            // with different times.
            int next = util.GetItem(CounterKey, 0);
            util.WriteToPersistentData(RecordFile, new TestRecord { count = next, savedAt = App.Current.Clock.Now.ToString("O", CultureInfo.InvariantCulture) }, false);
            page.Say("Wrote " + RecordFile + " with count " + N(next));
        });
        page.Button("Read file", () =>
        {
            // Checked first because the lines below use the record's fields straight away, and
            // before the first write or after "Remove file" there is nothing to read.
            if (!util.IsFileExistInPersistentDataPath(RecordFile))
            {
                page.Say(RecordFile + " is not there yet");
                return;
            }
            var record = util.ReadFromPersistentData<TestRecord>(RecordFile);
            page.Say("Read count " + N(record.count) + " saved " + record.savedAt);
        });
        page.Button("Count +1", () =>
        {
            // The counter is read back from storage on each press instead of being kept in a
            // local, so "Write file" sees the new value at once. Removing the file leaves it
            // alone.
            int next = util.GetItem(CounterKey, 0) + 1;
            util.SetItem(CounterKey, next);
            page.Say("Stored counter: " + N(next));
        });
        page.Button("Sound", () => { util.SoundEnabled = !util.SoundEnabled; ShowSwitches(page); });
        page.Button("Music", () => { util.MusicEnabled = !util.MusicEnabled; ShowSwitches(page); });
        page.Button("Remove file", () =>
        {
            util.RemoveFile(RecordFile);
            page.Say("Removed " + RecordFile);
        });
        page.Say("Stored counter: " + N(util.GetItem(CounterKey, 0)));
        ShowSwitches(page);
    }

    /// <summary>
    /// The text is a snapshot, so each handler that flips a switch must call this again afterwards.
    /// </summary>
    static void ShowSwitches(Page page)
    {
        var util = TavikUtil.Instance;
        page.Details.Value = "sound " + util.SoundEnabled + ", music " + util.MusicEnabled + ", vibration " + util.VibrationEnabled
            + "\n" + util.GetFilePathOfPersistentDataPath(string.Empty);
    }

    public static void Vibration(Page page)
    {
        var util = TavikUtil.Instance;
        void Show()
        {
            // Leaves the page's text as it was when another vibrator is in use or nothing has been
            // recorded yet; Last() would throw on an empty list.
            if (util.Vibrator is not RecordingVibrator r || r.Requests.Count == 0) return;
            var last = r.Requests.Last();
            // Only a single vibration has its duration shown; other kinds of request show just the
            // kind.
            page.Say("Requests: " + N(r.TotalCount) + ", last " + last.Kind + (last.Kind == RecordingVibrator.Kind.Once ? " " + N(last.Milliseconds) + " ms" : string.Empty));
        }
        page.Button("100 ms", () => { util.Vibrate(100L); Show(); });
        page.Button("Pattern", () => { util.Vibrate(new long[] { 0, 200, 100, 200 }, -1); Show(); });
        page.Button("Cancel", () => { util.CancelVibrate(); Show(); });
        page.Say("Vibrate the device (the desktop records the requests)");
    }

    /// <summary>Listens to the test ping and the music switch, and says what it heard.</summary>
    public sealed class PingListener : ComponentEx
    {
        public Page page;
        public int pings;

        public override string[] ListNotificationInterests() => new[] { PingName, TavikUtil.MSG_SWITCH_MUSIC };

        /// <summary>
        /// Tells just two names apart: whatever isn't the ping is reported as the music switch. A
        /// name added to the interests needs its own branch here.
        /// </summary>
        public override void HandleNotification(INotification notification)
        {
            if (notification.name == PingName) pings++;
            page.Say(notification.name == PingName ? "Heard ping " + N(pings) + " (mediator " + mediatorName + ")" : "Heard music switch: " + notification.body);
        }
    }

    public static void Messaging(Page page)
    {
        // The page is set in the initializer, before the component is added, so the listener has
        // it by the time a notification can arrive.
        var listener = page.Canvas.SceneObject.AddComponent(new PingListener { page = page });
        // Counts sends and travels as the body, while the listener keeps its own count of what it
        // heard.
        int sent = 0;
        page.Button("Send ping", () => Facade.getInstance().SendNotification(PingName, ++sent, null));
        page.Button("Music", () => TavikUtil.Instance.MusicEnabled = !TavikUtil.Instance.MusicEnabled);
        page.Say("Listening as mediator " + listener.m_ID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A pooled square: shown while in use.</summary>
    public sealed class PoolSquare : ComponentEx
    {
        /// <summary>
        /// A reused square comes back hidden by its release, so it is switched on here for new and
        /// reused ones alike.
        /// </summary>
        public override void OnPoolableAllocated(bool isReuse)
        {
            base.OnPoolableAllocated(isReuse);
            SceneObject.SetActive(true);
        }

        public override void OnPoolableReleased()
        {
            base.OnPoolableReleased();
            SceneObject.SetActive(false);
        }
    }

    public static void Pools(Page page)
    {
        const int capacity = 4;
        // Raised only when the pool calls the factory, so an allocation that leaves it unchanged
        // was served by a reused square.
        int made = 0;
        var row = Ui.Create("Squares", page.Canvas, new Vector2(0.5f, 1f), new Vector2(0f, -950f), new Vector2(1000f, 120f));
        var pool = new SceneObjectPool<PoolSquare>(() =>
        {
            made++;
            var square = Ui.Create("Square", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
            square.AddImage(null, Color.Hex("#FF9F1C"));
            square.SceneObject.AddComponent<PoolSquare>();
            return square.SceneObject;
        }, capacity);
        var inUse = new List<PoolSquare>();
        void Show() => page.Say("In use " + N(inUse.Count) + ", objects made " + N(made) + ", pool keeps " + N(capacity));
        page.Button("Allocate", () =>
        {
            // The place is worked out before the square joins the list: the first lands at x 60,
            // the second at 170, the third at 280.
            var square = pool.Allocate();
            ((RectTransform)square.Transform).AnchoredPosition = new Vector2(60f + inUse.Count * 110f, 0f);
            inUse.Add(square);
            Show();
        });
        page.Button("Release", () =>
        {
            if (inUse.Count == 0) return;
            // The newest square goes first, so the remaining ones keep their slots without gaps
            // and the next allocation takes the freed place.
            pool.Release(inUse[^1]);
            inUse.RemoveAt(inUse.Count - 1);
            Show();
        });
        Show();
    }

    public static void List(Page page)
    {
        var top = new Vector2(0.5f, 1f);
        var made = Ui.Create("CellsMade", page.Canvas, top, new Vector2(0f, -230f), new Vector2(1000f, 60f)).AddText(string.Empty, 36, Page.Ink);
        var view = Ui.Create("List", page.Canvas, top, new Vector2(0f, -300f), new Vector2(900f, 1350f));
        view.Pivot = top;
        view.AddImage(null, Color.White);
        view.SceneObject.AddComponent<RectMask>();
        var content = Ui.Create("Content", view);
        // Both anchors lie on the view's top edge, so a zero size delta means full width and no
        // height, and the top pivot makes the content grow downwards.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = top;
        content.SizeDelta = Vector2.Zero;
        var list = view.SceneObject.AddComponent(new ScrollRectEx { Content = content, Horizontal = false, Vertical = true, EnableObjectPool = true });
        view.SceneObject.AddComponent(new TestRows { list = list, made = made });
        page.Answer.SceneObject.SetActive(false);
        page.Button("Top", () => list.ScrollToIndex(0, 0.6f), new Vector2(0f, -1830f));
        // Indices start at 0 and the label prints the index, so this aims at the row reading "Row
        // 500".
        page.Button("Row 500", () => list.ScrollToIndex(500, 1f), new Vector2(340f, -1830f));
    }

    static readonly Color[] RowColors = { Color.Hex("#FF9F1C"), Color.Hex("#2EC4B6"), Color.Hex("#9B5DE5"), Color.Hex("#00BBF9") };
    static readonly Sprite RowSprite = Sprite.RoundedRectangle("demo_row", new Vector2(860f, 120f), 24f);

    /// <summary>The list's delegate: row heights alternate so the window rules show with uneven cells.</summary>
    sealed class TestRows : Component, IScrollRectDelegate
    {
        public ScrollRectEx list;
        public Text made;
        int cellsMade;

        protected override void OnStarted()
        {
            // The delegate has to be set before filling, since the counts, heights and cells come
            // from it.
            list.ScrollRectDelegate = this;
            list.FillCells(0);
        }

        public int GetCellCounts() => RowCount;
        /// <summary>
        /// Depends on the index alone, so a row keeps its height however often it is asked: rows 0,
        /// 1 and 2 give 160, 120 and 120, and row 3 gives 160 again.
        /// </summary>
        public float GetScrollRectCellWidthOrHeightByIndex(int index) => index % 3 == 0 ? 160f : 120f;

        public IScrollRectExCell CreateCell()
        {
            // Counts cell objects, not rows shown; the label stays still while scrolling reuses
            // cells.
            cellsMade++;
            made.Value = "Cell objects made: " + N(cellsMade) + " for " + N(RowCount) + " rows";
            var rt = Ui.Create("Row");
            rt.SizeDelta = new Vector2(860f, 120f);
            var image = rt.AddImage(RowSprite, RowColors[0]);
            var label = Ui.Create("Label", rt);
            label.Stretch();
            var text = label.AddText(string.Empty, 48, Color.White);
            return rt.SceneObject.AddComponent(new TestRow { image = image, text = text });
        }
    }

    sealed class TestRow : Component, IScrollRectExCell
    {
        public Image image;
        public Text text;

        public SceneObject sceneObject => SceneObject;

        /// <summary>
        /// Sets both things that depend on the row, because a reused cell still has its former
        /// colour. Row 5 takes colour 5 % 4 = 1, the second.
        /// </summary>
        public void BindCellIndex(int index)
        {
            text.Value = "Row " + N(index);
            image.Color = RowColors[index % RowColors.Length];
        }

        public void UnBindCellIndex() => text.Value = string.Empty;
    }
}
