/*
 * Drives the garage's three upgrade panels through real key taps, button clicks and direct calls,
 * then reads back coins, levels and what each panel shows. A panel offers a paid upgrade, a free
 * one or a maximum mark, depending on the viewed car, the coins and whether something was bought
 * this visit. The starting state goes in through the GarageWorld callback, while later coin
 * changes need a frame or a key tap before the panels reflect them. The second class covers the
 * feedback for a purchase the player can't pay for.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class UpgradePanelTests
{
    /// <summary>
    /// Each finished car adds 50 to all three prices: at level 1, three cars raise speed from 80 to
    /// 80 + 3 * 50 = 230. The gap between levels differs by panel: from level 1 to 4 speed rises by
    /// 210 but control by only 70.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 80, 70, 60)]
    [InlineData(4, 0, 290, 210, 130)]
    [InlineData(1, 3, 230, 220, 210)]
    [InlineData(4, 3, 440, 360, 280)]
    public void Prices_follow_the_level_and_the_maxed_cars(int level, int maxed, int speed, int acceleration, int control)
    {
        using var w = new GarageWorld(gm =>
        {
            gm.speedLevel = gm.accelerationLevel = gm.controlLevel = level;
            gm.nMaxedCars = maxed;
            // View the newest car, the one still being upgraded; an earlier one would show its
            // panels at maximum.
            gm.carIndex = maxed;
        });
        int[] expected = { speed, acceleration, control };
        for (int i = 0; i < 3; i++)
        {
            var p = w.Panel(i);
            Assert.Equal((UpgradePanel.Type)i, p.type);
            Assert.Equal(expected[i], p.price);
            Assert.Equal(expected[i].ToString(), p.priceText!.text);
            Assert.Equal(level.ToString(), p.levelText!.text);
            Assert.True(p.buyButton!.activeSelf);
            Assert.False(p.adButton!.activeSelf);
            Assert.False(p.max!.activeSelf);
        }
    }

    /// <summary>
    /// In each row viewed is below maxed, which is what marks a car as finished. With 29 cars the
    /// last index is 28, so 29 finished cars leave no newer one to move to.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 0)]
    [InlineData(29, 28)] // the last car completed: the selection stays on it
    public void Cars_before_the_newest_show_every_upgrade_at_max(int maxed, int viewed)
    {
        using var w = new GarageWorld(gm =>
        {
            gm.nMaxedCars = maxed;
            gm.carIndex = viewed;
            gm.coins = 10000;
        });
        for (int i = 0; i < 3; i++)
        {
            var p = w.Panel(i);
            Assert.Equal("5", p.levelText!.text);
            Assert.True(p.max!.activeSelf);
            Assert.False(p.buyButton!.activeSelf);
            Assert.False(p.adButton!.activeSelf);
        }
        // With 10000 coins, only the maximum can be what stops this key from buying.
        w.Tap(Key.Digit1);
        Assert.Equal(10000, w.gm.coins);
    }

    /// <summary>
    /// Three panels going from level 1 to 5 take 3 * 4 = 12 purchases, and their prices add up to
    /// exactly 1500, so the coins end at zero.
    /// </summary>
    [Fact]
    public void Completing_car_zero_takes_1500_coins_in_twelve_purchases_and_unlocks_the_next_car()
    {
        using var w = new GarageWorld(gm => gm.coins = 1500);
        int purchases = 0, bounces = 0;
        // The cap of 20 ends the loop with a failed count, rather than endlessly, if the car never
        // completes.
        while (w.gm.nMaxedCars == 0 && purchases < 20)
        {
            // A panel at its maximum hides its buy button, so this finds the first one with levels
            // left to buy.
            int i = 0;
            while (!w.Panel(i).buyButton!.activeSelf) i++;
            w.Panel(i).buyButton!.GetComponent<UIButton>()!.Click();
            purchases++;
            // The twelfth purchase switches to the next car, whose level text doesn't bounce;
            // hence 11 bounces for 12 purchases.
            if (w.gm.nMaxedCars > 0) break;
            // Eight frames catch the level text while it is enlarged; the 30 after the check let
            // it settle, so one bounce can't be counted for the next purchase.
            w.host.Step(8);
            if (w.Panel(i).levelText!.transform.localScale.X > 1.2f) bounces++;
            w.host.Step(30);
        }
        Assert.Equal(12, purchases);
        Assert.Equal(11, bounces);
        Assert.Equal(0, w.gm.coins);
        Assert.Equal(1, w.gm.nMaxedCars);
        Assert.Equal(1, w.gm.carIndex);
        Assert.Equal(1, w.garage.carIndex);

        // The next car comes up with confetti, its panels from level 1 and no bounce.
        w.host.Step(8);
        Assert.True(w.garage.confettiCanvas!.activeSelf);
        Assert.Equal("Открыто машин: 2 из 29", w.garage.unlockedCarsText!.text);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("1", w.Panel(i).levelText!.text);
            Assert.Equal(Vector3.One, w.Panel(i).levelText!.transform.localScale);
            // Bought this visit and now broke: the free upgrade is offered.
            Assert.True(w.Panel(i).adButton!.activeSelf);
        }
        w.WaitForModel();
        // Single also proves that the finished car's model has left the podium.
        Assert.Equal("Aurora", Assert.Single(w.Models()).gameObject.name);
        Assert.True(w.garage.playButtonCanvas!.activeSelf);
    }

    /// <summary>
    /// Follows one garage visit in order: each step relies on the coins and levels left by the step
    /// before.
    /// </summary>
    [Fact]
    public void The_free_upgrade_appears_only_after_a_purchase_and_only_once_per_panel()
    {
        // 50 is below the cheapest first price, 60 for control, so being poor alone is shown not
        // to bring up the free offer.
        using var w = new GarageWorld(gm => gm.coins = 50);
        // Just opened and short of coins: the prices show, no free upgrade yet.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(w.Panel(i).buyButton!.activeSelf);
            Assert.False(w.Panel(i).adButton!.activeSelf);
        }
        w.Panel(0).OnBuyPressed();
        Assert.Equal(50, w.gm.coins); // too poor: nothing happens
        Assert.Equal(1, w.gm.speedLevel);

        // 130 pays the speed price of 80 and leaves 50, again too little for any panel, but now
        // with a purchase made.
        w.gm.coins = 130;
        w.Tap(Key.Digit1);
        Assert.Equal(50, w.gm.coins);
        Assert.Equal(2, w.gm.speedLevel);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(w.Panel(i).adButton!.activeSelf);
            Assert.False(w.Panel(i).buyButton!.activeSelf);
            Assert.Equal(0, w.Panel(i).price);
        }

        // The key that buys also takes the free upgrade when that is on offer: the level rises and
        // the coins stay at 50.
        w.Tap(Key.Digit2); // the acceleration panel's free upgrade
        Assert.Equal(50, w.gm.coins);
        Assert.Equal(2, w.gm.accelerationLevel);
        var acc = w.Panel(1);
        Assert.True(acc.upgradedForRewarded);
        Assert.True(acc.buyButton!.activeSelf);
        Assert.False(acc.adButton!.activeSelf);
        Assert.Equal("90", acc.priceText!.text);
        // The free upgrade is used up per panel, so control keeps its offer after acceleration has
        // taken its own.
        Assert.True(w.Panel(2).adButton!.activeSelf);

        w.Tap(Key.Digit2); // unaffordable, and no second free one
        Assert.Equal(2, w.gm.accelerationLevel);
        Assert.Equal(50, w.gm.coins);
    }
}

public class UnaffordableUpgradeTests
{
    [Theory]
    [InlineData("ru", "Не хватает монет")]
    [InlineData("en", "Not enough coins")]
    public void A_buy_without_the_coins_buys_nothing_but_shakes_and_says_why(string language, string hint)
    {
        // 75 lies between the acceleration price of 70 and the speed price of 80, so one world
        // shows both the dimmed and the normal button.
        using var w = new GarageWorld(gm => gm.coins = 75, language: language);
        var speed = w.Panel(0);          // 80: too dear
        var acceleration = w.Panel(1);   // 70: affordable
        Assert.True(speed.BuyDimmed);
        Assert.False(acceleration.BuyDimmed);
        Assert.NotEqual(speed.buyImage!.color, acceleration.buyImage!.color);

        var rect = speed.buyButton!.GetComponent<UIRect>()!;
        float home = rect.anchoredPosition.X;
        w.Tap(Key.Digit1);
        Assert.Equal((75, 1), (w.gm.coins, w.gm.speedLevel));
        Assert.True(speed.notEnoughHint!.activeSelf);
        Assert.Equal(hint, speed.notEnoughHint.GetComponentInChildren<UIText>()!.text);
        w.host.Step(6);
        Assert.NotEqual(home, rect.anchoredPosition.X); // shaking
        // The shake settles where it began and the hint goes again.
        w.host.Step((int)(UpgradePanel.HintSeconds * 60) + 2);
        Assert.Equal(home, rect.anchoredPosition.X);
        Assert.False(speed.notEnoughHint.activeSelf);

        // The dimming follows the coins (the developer panel's gift), not only the panel's refreshes.
        w.gm.coins = 500;
        // The dimming is brought up to date by a frame, not by setting the coins, so the step must
        // come before the check.
        w.host.Step();
        Assert.False(speed.BuyDimmed);
        Assert.Equal(UIKit.Palette.Good, speed.buyImage.color);
        w.gm.coins = 10;
        w.host.Step();
        Assert.True(acceleration.BuyDimmed);
    }

    /// <summary>
    /// Five presses three frames apart each interrupt the shake before. If a new shake took the
    /// shifted position as its home, the button would end up displaced; the exact comparison
    /// catches even a small drift.
    /// </summary>
    [Fact]
    public void Pressing_again_during_the_shake_starts_it_over_from_the_buttons_place()
    {
        using var w = new GarageWorld(gm => gm.coins = 0);
        var p = w.Panel(2);
        var rect = p.buyButton!.GetComponent<UIRect>()!;
        float home = rect.anchoredPosition.X;
        for (int i = 0; i < 5; i++)
        {
            p.OnBuyPressed();
            w.host.Step(3);
        }
        w.host.Step(60);
        Assert.Equal(home, rect.anchoredPosition.X);
        Assert.Equal(0, w.gm.coins);
        Assert.Equal(1, w.gm.controlLevel);
    }
}
