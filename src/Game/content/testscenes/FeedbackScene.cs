using System.Numerics;
using tavik.sdk;

namespace tavik.test;

/// <summary>The feedback mail test scene: the player's form, sending through the mail account of the settings.</summary>
public static class FeedbackScene
{
    public static void Feedback(Page page)
    {
        FeedbackForm.Build(page.Canvas, new Vector2(0f, -200f));
        page.Details.Value = string.Empty;
    }
}
