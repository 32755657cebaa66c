using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Clients;

/// <summary>
/// The desktop review client: a request completes on the next frame; the launch shows a small rating prompt and
/// completes when the player closes it, whatever they chose (the game never learns the answer). The prompt takes
/// the app's focus while it shows, as the store's prompt does on a phone.
/// </summary>
public sealed class ReviewOverlayClient : ReviewClient
{
    readonly App app;
    RectTransform screen;
    ReviewOperation pendingLaunch;

    public ReviewOverlayClient(App app) => this.app = app;

    public SceneObject Screen => screen?.SceneObject;

    public override ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        app.Dispatcher.Post(() => op.Complete(ReviewErrorCode.NoError, new ReviewInfo { Token = "local-review" }));
        return op;
    }

    public override ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        if (info == null || screen != null)
        {
            op.Complete(ReviewErrorCode.InvalidRequest);
            return op;
        }
        pendingLaunch = op;
        screen = ClientOverlay.Current.OpenScreen("ReviewPrompt", () => Close(0));
        var panel = ClientOverlay.Panel(screen, new Vector2(860f, 640f), ClientOverlay.Paper);
        ClientOverlay.Label(panel, "Title", "Enjoying TowerRun?", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(800f, 90f), 56, ClientOverlay.Ink).Bold = true;
        ClientOverlay.Label(panel, "Body", "Tap a star to rate it on the store.", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(800f, 70f), 38, ClientOverlay.Ink);
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            var star = Ui.Create("Star" + stars.ToString(CultureInfo.InvariantCulture), panel, new Vector2(0.5f), new Vector2((i - 3) * 140f, -10f), new Vector2(120f, 120f));
            star.AddImage(Sprite.Icon("review_star", IconGlyph.Star, 120f), Color.Hex("#FFC83D"));
            star.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Close(stars));
        }
        ClientOverlay.AddButton(panel, "ReviewNotNow", "Not now", new Vector2(0.5f, 0f), new Vector2(0f, 100f), ClientOverlay.Accent, () => Close(0)).IsPrimary = true;
        app.SetFocus(false);
        return op;
    }

    /// <summary>Closes the prompt: 1 to 5 stars, or 0 for not now.</summary>
    public void Close(int stars)
    {
        if (screen == null) return;
        SceneObject.Destroy(screen.SceneObject);
        screen = null;
        app.Log.Info(stars > 0 ? $"Review: {stars.ToString(CultureInfo.InvariantCulture)} stars given on the store" : "Review: not now");
        var op = pendingLaunch;
        pendingLaunch = null;
        app.SetFocus(true);
        op?.Complete(ReviewErrorCode.NoError);
    }
}
