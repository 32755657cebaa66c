/*
 * Builds the characters that ride the tower and checks their size, their looks and their
 * animations. Characters hang under a "Runner" object made by each test, and their parts are found
 * by paths such as "Body/Torso", so renaming a part breaks these tests. The animation tests start
 * a state on the Animator, step the app's time and read the pose from the part transforms.
 */
using System.Numerics;
using TowerRun.Engine.Animations;
using TowerRun.Engine.Core;
using TowerRun.Engine.Rendering;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;

namespace TowerRun.Game.Tests.Content;

public class CharacterBuilderTests : IDisposable
{
    readonly TestApp t = TestApp.Start();
    public void Dispose() => t.Dispose();

    /// <summary>
    /// Gives the height of the highest mesh top, or 0 if nothing rises above the ground. A capsule
    /// is 2 units tall at scale 1 and the other shapes 1, so at Y 1 with scale 0.5 a capsule ends
    /// at 1.5 and a cube at 1.25. Rotation is not taken into account.
    /// </summary>
    static float TopOf(SceneObject o)
    {
        float top = 0f;
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
        {
            var tr = r.Transform;
            float half = r.Mesh == PrimitiveMesh.Capsule ? tr.LossyScale.Y : tr.LossyScale.Y / 2f;
            top = MathF.Max(top, tr.Position.Y + half);
        }
        return top;
    }

    [Fact]
    public void The_holder_has_eight_characters_of_rider_size_each_with_its_own_look()
    {
        var holder = CharacterBuilder.BuildAll(new SceneObject("Runner").Transform);
        Assert.Equal(8, holder.Transform.ChildCount);
        var looks = new HashSet<string>();
        for (int k = 0; k < 8; k++)
        {
            var c = holder.Transform.GetChild(k).SceneObject;
            Assert.InRange(TopOf(c), 1.1f, 1.45f);
            var torso = c.Transform.Find("Body/Torso").SceneObject.GetComponent<MeshRenderer>();
            var accessory = c.Transform.Find("Body/Head/Accessory");
            Assert.True(accessory.ChildCount > 0);
            // Add returns false for a pair already seen. A torso colour or an accessory may come
            // back, but not both together.
            Assert.True(looks.Add(torso.Material.Color + "/" + accessory.GetChild(0).SceneObject.Name), $"character {k + 1} repeats a look");
            Assert.NotNull(c.GetComponent<Animator>());
        }
    }

    [Fact]
    public void Down_squashes_and_returns_to_idle()
    {
        var c = CharacterBuilder.Build(new SceneObject("Runner").Transform, 1);
        var animator = c.GetComponent<Animator>();
        var body = c.Transform.Find("Body");
        t.Step(2);
        animator.Play("Down", 0, 0f);
        t.Step(1);
        Assert.True(body.LocalScale.Y < 0.9f);
        t.StepUntil(() => animator.IsInState("Idle"), 60, "back to Idle");
    }

    [Fact]
    public void Jump_lifts_the_body_and_lands()
    {
        var c = CharacterBuilder.Build(new SceneObject("Runner").Transform, 2);
        var animator = c.GetComponent<Animator>();
        var body = c.Transform.Find("Body");
        t.Step(2);
        animator.Play("Jump", 0);
        t.StepSeconds(0.2f);
        Assert.True(body.LocalPosition.Y > 0.3f);
        t.StepUntil(() => animator.IsInState("Idle"), 60, "landed");
        // Ten more frames after Idle begins let the body settle before its height is compared with
        // zero.
        t.Step(10);
        Assert.InRange(body.LocalPosition.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Dance_raises_the_arms_and_spins_and_fail_tumbles_onto_the_back()
    {
        var holder = CharacterBuilder.BuildAll(new SceneObject("Runner").Transform);
        var dancer = holder.Transform.GetChild(3).SceneObject;
        var faller = holder.Transform.GetChild(7).SceneObject;
        t.Step(2);
        dancer.GetComponent<Animator>().SetTrigger("Dance");
        faller.GetComponent<Animator>().SetTrigger("Fail");
        t.StepSeconds(0.6f);

        Assert.True(dancer.GetComponent<Animator>().IsInState("Dance"));
        // The left hand is above the shoulder and the body has turned.
        var arm = dancer.Transform.Find("Body/ArmL");
        Assert.True(arm.TransformPoint(new Vector3(0f, -0.36f, 0f)).Y > arm.Position.Y);
        // The product is 1 while facing +Z; below 0.5 the body has turned more than 60 degrees
        // away.
        Assert.True(Vector3.Dot(dancer.Transform.Find("Body").Forward, Vector3.UnitZ) < 0.5f);

        // Well past the tumble by now, 2.1 s after the trigger, so this also checks that Fail does
        // not fall back to Idle.
        t.StepSeconds(1.5f);
        Assert.True(faller.GetComponent<Animator>().IsInState("Fail"));
        // Lying down: the body's up points backwards, and it stays so.
        Assert.True(faller.Transform.Find("Body").Up.Z < -0.9f);
    }
}
