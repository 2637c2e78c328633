/*
 * Checks the bot that BotTemplate builds: its parts, their starting states and the references
 * between them. Two tests inspect the template directly, one for its structure and one for the gap
 * between hit box and bumpers. The last spawns two bots through BotWorld and checks that each
 * reference in a copy leads to that copy's own components.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class BotTemplateTests
{
    [Fact]
    public void Template_holds_the_driver_mover_counter_body_hit_box_bumpers_effects_and_tag()
    {
        var t = BotTemplate.Build();
        Assert.True(t.isTemplate);
        var mover = t.GetComponent<AIPathFollower>()!;
        var ai = t.GetComponent<AI>()!;
        Assert.NotNull(t.GetComponent<DistanceCounter>());
        Assert.True(t.GetComponent<Rigidbody>()!.isKinematic);

        Assert.Same(t.transform, mover.carTransform.parent);
        Assert.Equal(new Vector3(0f, 0f, 0.74f), mover.carTransform.localPosition);

        // HitBox returns the first box collider whose object is tagged, which is why the bumpers
        // below must stay untagged: a tagged one could be taken for the car's body.
        var hit = BotWorld.HitBox(mover);
        Assert.Equal("Ai", hit.gameObject.tag);
        Assert.False(hit.isTrigger);
        Assert.True(hit.transform.IsChildOf(mover.carTransform));

        var bumpers = t.GetComponentsInChildren<Bumper>(true);
        Assert.Equal(3, bumpers.Length);
        var types = new HashSet<BumperType>();
        foreach (var b in bumpers)
        {
            types.Add(b.type);
            Assert.Same(mover, b.aiPathFollower);
            Assert.Equal(GameObject.Untagged, b.gameObject.tag);
            Assert.True(b.GetComponent<BoxCollider>()!.isTrigger);
        }
        // Three bumpers and three distinct types together mean that no type is repeated.
        Assert.Equal(3, types.Count);

        Assert.NotNull(mover.backLight1);
        Assert.NotNull(mover.backLight2);
        Assert.False(mover.backLight1!.emitting);
        Assert.NotNull(mover.spark);
        Assert.NotNull(mover.dropspark);
        Assert.NotNull(mover.dust);
        // Effects start switched off, so a new bot shows no boost or fire until something
        // activates them.
        Assert.False(mover.nos!.gameObject.activeSelf);
        Assert.False(mover.fire!.gameObject.activeSelf);

        var tag = ai.aiTag!;
        Assert.Equal("Container", tag.transform.GetChild(0).name);
        Assert.NotNull(tag.placeText);
        Assert.NotNull(tag.nameText);
        // Both texts hang under the container, so deactivating that one object hides the whole
        // label.
        Assert.Same(tag.transform.GetChild(0), tag.placeText!.transform.parent);
        Assert.InRange(tag.transform.position.Y, 2f, 4f);

        AssertLayerZero(t.transform);
    }

    private static void AssertLayerZero(Transform t)
    {
        // BotWorld puts the slide on layer 9; a bot part on that layer would count as slide
        // surface.
        Assert.Equal(0, t.gameObject.layer);
        for (int i = 0; i < t.childCount; i++) AssertLayerZero(t.GetChild(i));
    }

    [Fact]
    public void Bumpers_do_not_reach_into_the_own_hit_box()
    {
        var t = BotTemplate.Build();
        var mover = t.GetComponent<AIPathFollower>()!;
        var hit = BotWorld.HitBox(mover);
        foreach (var b in t.GetComponentsInChildren<Bumper>(true))
        {
            var c = b.GetComponent<BoxCollider>()!;
            // Boxes overlap only if they do so on all three axes, so a single separated axis
            // clears the flag.
            bool overlap = true;
            for (int axis = 0; axis < 3; axis++)
            {
                // Centres and sizes are compared as local values without applying transforms,
                // which presumes that both colliders share the same origin, axes and scale.
                float a0 = hit.center[axis] - hit.size[axis] / 2f, a1 = hit.center[axis] + hit.size[axis] / 2f;
                float b0 = c.center[axis] - c.size[axis] / 2f, b1 = c.center[axis] + c.size[axis] / 2f;
                // Touching faces count as apart: a box ending at 1 and another starting at 1 do
                // not overlap.
                if (b1 <= a0 || b0 >= a1) overlap = false;
            }
            Assert.False(overlap, b.type.ToString());
        }
    }

    [Fact]
    public void A_copy_is_wired_to_its_own_mover_and_finds_its_tag()
    {
        using var w = new BotWorld();
        var a = w.SpawnBot(50f);
        // With a second bot present, a reference left on the template or on the first copy fails
        // the identity checks. No frame is stepped, so the links must already exist after
        // spawning.
        var b = w.SpawnBot(80f);
        Assert.NotSame(a, b);
        foreach (var bumper in b.GetComponentsInChildren<Bumper>(true)) Assert.Same(b, bumper.aiPathFollower);
        Assert.Same(b.GetComponent<AI>()!.aiTag, b.GetComponent<DistanceCounter>()!.aiTag);
        Assert.Same(b, b.GetComponent<AI>()!.aiPathFollower);
        Assert.Same(b.GetComponent<DistanceCounter>(), b.distanceCounter);
    }
}
