using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class NameTagRulesTests
{
    [Theory]
    [InlineData(20f, 12f, true)] // ahead of the player
    [InlineData(11f, 12f, true)] // level with the player, a little nearer
    [InlineData(9f, 12f, false)] // between the camera and the player
    [InlineData(7f, 5f, false)] // right in front of the lens, whatever the player
    [InlineData(-3f, 12f, false)] // behind the camera
    public void A_tag_shows_only_at_or_beyond_the_player_and_away_from_the_lens(float tagDepth, float playerDepth, bool shown)
        => Assert.Equal(shown, NameTagRules.DepthAllows(tagDepth, playerDepth));

    [Theory]
    [InlineData(0.5f, 36f, 960f, 16f)] // far: held at the readable floor (perspective alone gives 11.5 px)
    [InlineData(0.5f, 200f, 960f, 16f)]
    [InlineData(0.5f, 2f, 960f, 32f)] // near: held at the ceiling
    [InlineData(0.5f, 20f, 960f, 20.78f)] // in between: true perspective
    [InlineData(0.5f, 200f, 1920f, 32f)] // the limits follow the screen's height
    public void Tag_letters_follow_perspective_within_readable_limits(float size, float depth, float screenHeight, float px)
    {
        float focal = WorldText.Focal(60f, screenHeight);
        Assert.Equal(px, WorldText.PixelHeight(size, depth, focal, screenHeight), 1);
    }

    [Fact]
    public void A_text_box_over_the_projected_car_overlaps_it_and_one_beside_it_does_not()
    {
        var host = new HeadlessHost();
        Camera cam = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("cam", _ =>
            {
                cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                cam.transform.position = new Vector3(0f, 7f, -10f);
                cam.transform.LookAt(Vector3.Zero);
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);

        var half = new Vector3(1.05f, 0.55f, 2.05f);
        Assert.True(NameTagRules.ProjectBox(cam, new Vector3(0f, 0.6f, 0f), Quaternion.Identity, half, out var car));
        Assert.True(car.Z - car.X > 50f && car.W - car.Y > 30f, "the car covers a good part of the screen");
        var middle = cam.WorldToScreenPoint(new Vector3(0f, 0.6f, 0f), out _);
        Assert.True(NameTagRules.Overlap(NameTagRules.TextBox(middle, 8, 16f), car));
        var beside = new Vector2(car.Z + 70f, middle.Y);
        Assert.False(NameTagRules.Overlap(NameTagRules.TextBox(beside, 8, 16f), car));
        Assert.False(NameTagRules.Overlap(NameTagRules.TextBox(new Vector2(middle.X, car.Y - 20f), 4, 16f), car));
        // A box reaching behind the lens has no screen box.
        Assert.False(NameTagRules.ProjectBox(cam, new Vector3(0f, 7f, -10f), Quaternion.Identity, half, out _));
        host.Runtime.Shutdown();
    }

    [Theory]
    [InlineData(5f, 4f, 12f, true)]
    [InlineData(5f, 11f, 12f, false)] // level with the player
    [InlineData(10.5f, 8f, 12f, false)] // far enough from the lens
    public void A_bot_right_in_front_of_the_lens_and_nearer_than_the_player_is_hidden(float distance, float depth, float player, bool hidden)
        => Assert.Equal(hidden, BotCloseUp.Hides(distance, depth, player));

    [Fact]
    public void In_a_race_a_bot_just_behind_the_player_is_hidden_and_its_tag_off_and_one_ahead_shows_both()
    {
        using var w = new RaceWorld();
        w.PressStart();
        // Racing, with the road camera behind the car.
        Assert.True(w.host.RunUntil(() => w.pf.distanceTravelled > 120f, 1200));
        w.FreezeMovers();
        w.host.Seconds(1f);
        var bot = w.lm.bots[0];
        var mover = bot.GetComponent<AIPathFollower>()!;
        var model = mover.carTransform.gameObject.GetComponentInChildren<MeshRenderer>()!;
        var tag = bot.aiTag!;
        var carZ = w.pf.carTransform.position.Z;

        bot.transform.position = new Vector3(0f, 0f, carZ - 6f);
        w.host.Step(3);
        Assert.False(model.enabled);
        Assert.False(tag.nameText!.enabled);

        bot.transform.position = new Vector3(4f, 0f, carZ + 14f);
        w.host.Step(3);
        Assert.True(model.enabled);
        Assert.True(tag.container!.activeSelf);
        Assert.True(tag.nameText.enabled);
        Assert.True(tag.placeText!.enabled);
    }
}
