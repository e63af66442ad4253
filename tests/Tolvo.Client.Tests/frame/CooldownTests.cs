/*
 * Drives the cooldown timer with frame times passed by hand, so no game host is needed. Time adds
 * up only while the cooldown runs, and the update that reaches the length stops it and sets
 * currentTime back to zero.
 */
using Project.Utility;

namespace Tolvo.Client.Tests.frame;

public class CooldownTests
{
    [Fact]
    public void A_started_cooldown_ends_at_the_update_that_reaches_its_length()
    {
        var cooldown = new Cooldown(1f, false);
        cooldown.StartCooldown();
        // The steps 0.5 and 0.25 are exact in binary, so the sums need no tolerance.
        cooldown.CooldownUpdate(0.5f);
        cooldown.CooldownUpdate(0.25f);
        Assert.True(cooldown.IsOnCooldown());
        Assert.Equal(0.75f, cooldown.currentTime);
        cooldown.CooldownUpdate(0.25f);
        Assert.False(cooldown.IsOnCooldown());
        Assert.Equal(0f, cooldown.currentTime);
    }

    [Fact]
    public void A_zero_length_cooldown_ends_at_the_first_update()
    {
        var cooldown = new Cooldown(0f, true);
        Assert.True(cooldown.IsOnCooldown());
        cooldown.CooldownUpdate(0.016f);
        Assert.False(cooldown.IsOnCooldown());
    }

    [Fact]
    public void A_cooldown_not_started_is_left_untouched_by_updates()
    {
        var cooldown = new Cooldown(1f, false);
        cooldown.CooldownUpdate(5f);
        Assert.False(cooldown.IsOnCooldown());
        Assert.Equal(0f, cooldown.currentTime);
    }

    [Fact]
    public void Starting_again_restarts_from_zero()
    {
        var cooldown = new Cooldown(1f, true);
        cooldown.CooldownUpdate(0.9f);
        // Without this restart the two updates would add up to 1.8 and end the cooldown.
        cooldown.StartCooldown();
        cooldown.CooldownUpdate(0.9f);
        Assert.True(cooldown.IsOnCooldown());
    }
}
