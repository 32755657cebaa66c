using System.Numerics;
using tavik;
using TowerRun.Desktop.Rendering;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Engine.UI;
using TowerRun.Game;
using TowerRun.Game.Clients;
using TowerRun.Game.Content;

namespace TowerRun.Desktop.Tests.Rendering;

/// <summary>
/// The shop's turning preview on a 540 × 960 screen, by the game's own layout and the renderer's shadow search:
/// every character stands whole (hat, crown and antenna included) in the band between the top bar and the tabs,
/// clear of the gold counter and its video button,
/// and its blob shadow lies on the pedestal under its feet, however far it has turned.
/// </summary>
public class ShopPreviewTests
{
    const int Turns = 8;

    public static TheoryData<int> Characters()
    {
        var data = new TheoryData<int>();
        for (int k = 1; k <= CharacterBuilder.Count; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void TheWholeCharacterStandsInThePreviewWithItsShadowAtTheFeet(int character)
    {
        using var t = TestApp.Start().AllowError(GameAnalytics.LogPrefix);
        var app = t.App;
        app.Device.SetScreenSize(540, 960);
        GameContent.Install(app, GameSettings.Load(Path.Combine(t.DataDirectory, GameSettings.FileName), app.Log));
        app.Scenes.OpenNow(GameContent.SkinScene);
        t.StepSeconds(1.5f);
        var shop = SkinView.instance;
        shop.UpdateCharacter(character - 1);
        var root = shop.skinObj.GetChild(1).GetChild(character - 1).SceneObject;
        var camera = Camera.Main(app);
        var tabs = ((RectTransform)shop.roleBtn.Transform.Parent).ScreenRect;
        float floor = tabs.Y + tabs.Height, ceiling = Rect(app, "Back").Y;
        var topBar = new[] { Rect(app, "AddGold"), ((RectTransform)shop.golgTxt.Transform).ScreenRect };

        // A full turn in eighths: the diagonals are where limbs cross under the torso.
        for (int turn = 0; turn < Turns; turn++)
        {
            var parts = new List<Bounds>();
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) parts.Add(Bounds.Of(r, r.Transform.LocalToWorld));
            string at = $"character {character} after {turn}/8 of a turn";

            var (min, max) = ScreenBox(camera, parts);
            Assert.True(max.Y <= ceiling && min.Y >= floor, $"{at}: spans {min.Y:0}..{max.Y:0} px up, the preview {floor:0}..{ceiling:0}");
            foreach (var bar in topBar)
                Assert.False(min.X < bar.X + bar.Width && max.X > bar.X && max.Y > bar.Y, $"{at}: {min}..{max} reaches under the top bar's {bar}");

            var scene = SceneBoxes(app, out int torso, root.Transform.Find("Body/Torso").SceneObject);
            var grid = new ShadowGrid();
            grid.Build(scene);
            float ground = grid.GroundBelow(scene, torso, out bool stacked);
            float feet = parts.Min(b => b.Min.Y);
            Assert.False(stacked, at);
            Assert.True(MathF.Abs(ground - feet) < 0.05f, $"{at}: the shadow lies at {ground:0.00}, the feet at {feet:0.00}");

            t.StepSeconds(10f / Turns);
        }
    }

    static Rect Rect(App app, string name) => ((RectTransform)app.Scenes.FindObject(name).Transform).ScreenRect;

    // The screen box round every corner of every part's world box (bottom-left pixel origin).
    static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, List<Bounds> parts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in parts)
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        return (min, max);
    }

    // Every active world mesh of the scene as the renderer boxes it; torso is the index of the caster's box.
    static List<Bounds> SceneBoxes(App app, out int torso, SceneObject caster)
    {
        var boxes = new List<Bounds>();
        torso = -1;
        foreach (var root in app.Scenes.ActiveScene.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.SceneObject == caster) torso = boxes.Count;
                boxes.Add(Bounds.Of(r, r.Transform.LocalToWorld));
            }
        }
        Assert.True(torso >= 0, "the torso is not drawn");
        return boxes;
    }
}
