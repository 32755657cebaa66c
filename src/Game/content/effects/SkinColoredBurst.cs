using TowerRun.Engine.Core;
using TowerRun.Engine.Effects;

namespace TowerRun.Game.Content.Effects;

/// <summary>
/// On the cube burst: takes the chosen skin's color each time a copy is shown, so pooled copies made under an
/// earlier skin show the new one at once.
/// </summary>
public sealed class SkinColoredBurst : Component
{
    ParticleSystem particles;
    int shownSkin = -1;

    protected override void OnEnabled()
    {
        particles ??= GetComponent<ParticleSystem>();
        int skin = App.Preferences.GetInt(PrefKeys.SkinIndex, 1);
        if (particles == null || skin == shownSkin) return;
        shownSkin = skin;
        var color = EffectTemplates.SkinColor(App);
        particles.StartColor = Color.Lerp(color, Color.White, 0.15f);
        particles.EndColor = color.WithAlpha(0.6f);
    }
}
