/*
 * Checks how completed achievements earn coins and how those coins are credited to an online
 * account through a fake web server. A completion adds XP; reaching a level adds its bonus to the
 * stored coins to give, which are then posted when an account id is stored. A successful answer
 * becomes the new balance and takes the sent coins off the stored ones, while a failure or
 * time-out leaves them for a later try. The rig's steps and advances move the client's time, and
 * the web fake records requests and can hold back answers.
 */
using Gorvane.client;
using Gorvane.foundation;
using Gorvane.offline;
using Gorvane.Tests.Fakes;

namespace Gorvane.Tests.Offline;

public class CoinCreditTests : IDisposable
{
    /// <summary>
    /// Starts with the coin economy on; the test that needs it off changes the edition itself.
    /// </summary>
    private readonly ProgressRig rig = new(coinEconomy: true);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// An unknown id would give null and fail the test here, at the call.
    /// </summary>
    private void complete(string id) => rig.manager.getAchievementByID(id, false)!.complete();

    [Fact]
    public void Each_level_of_xp_grants_its_bonus_once_from_the_highest_reached_downwards()
    {
        // rent_500 is worth 100 XP, so the first completion brings the total to 30000 and reaches
        // the top level at once. Later completions claim the lower levels one by one, 200, 100,
        // 50, 20 and 5, which makes 375; after that nothing is left and the bonus is 0.
        rig.model.SetInt(AchievementsManager.XP, 29900);
        var bonuses = new List<int>();
        foreach (var id in new[] { "rent_500", "rent_1400", "win_online_game", "gorvane_2_colors", "build_20_houses", "build_25_houses" })
        {
            complete(id);
            bonuses.Add(rig.manager.getAchievementByID(id, false)!.coinsGive);
        }
        Assert.Equal(new[] { 200, 100, 50, 20, 5, 0 }, bonuses);
        Assert.Equal(375, rig.stored(AchievementsManager.COINS_TO_GIVE));
        // Each rung of the ladder has its own stored mark, which is what keeps a bonus from being
        // granted twice.
        Assert.All(AchievementsManager.COIN_LADDER, step => Assert.Equal(1, rig.stored(step.key)));
    }

    /// <summary>
    /// Lower bounds are inclusive: 999 earns nothing and gives null, 1000 earns 5. A total between
    /// two levels takes the lower one, so 9999 still gives 20.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(999, null)]
    [InlineData(1000, 5)]
    [InlineData(9999, 20)]
    [InlineData(15000, 50)]
    [InlineData(45000, 200)]
    public void The_bonus_is_that_of_the_level_the_total_reaches(int xp, int? coins)
        => Assert.Equal(coins, AchievementsManager.chooseBonus(xp)?.coins);

    [Fact]
    public void Without_the_coin_economy_a_completion_earns_no_coins()
    {
        rig.edition(Config.currentEdition with { ENABLE_IAP = false });
        rig.model.SetInt(AchievementsManager.XP, 5000);
        complete("rent_500");
        Assert.Equal(0, rig.stored(AchievementsManager.COINS_TO_GIVE));
        // XP still grows without coins: 5000 + 100 = 5100.
        Assert.Equal(5100, rig.stored(AchievementsManager.XP));
    }

    [Fact]
    public void Earned_coins_wait_until_an_online_account_is_stored()
    {
        // 990 + 100 = 1090 passes the 1000 level and earns 5 coins. No account id is stored, so
        // they stay put and nothing is posted.
        rig.model.SetInt(AchievementsManager.XP, 990);
        complete("rent_500");
        rig.host.Step(3);
        Assert.Empty(rig.web.Requests);
        Assert.Equal(5, rig.stored(AchievementsManager.COINS_TO_GIVE));
    }

    [Fact]
    public void A_credit_posts_exactly_the_account_and_the_coins_and_takes_the_new_balance()
    {
        // The answer must be ready before the completion, because completing starts the credit
        // without a separate call.
        rig.web.Answer(ProgressRig.COINS, 200, "345");
        rig.model.SetInt(PreferenceKeys.online_player_id, 77);
        rig.model.SetInt(AchievementsManager.XP, 990);
        complete("rent_500");
        Assert.True(rig.pump(() => rig.model.numCoins == 345));
        var post = rig.web.Requests.Single();
        Assert.Equal("POST", post.Method);
        // Compares the whole form, so any extra field fails. "reload" is the number of coins to
        // add, while the answer's body is the balance afterwards.
        Assert.Equal(new Dictionary<string, string> { ["userID"] = "77", ["reload"] = "5" }, post.Form);
        Assert.Equal(0, rig.stored(AchievementsManager.COINS_TO_GIVE));
        Assert.True(ScreenHandover.takeLobbyPendingCoinsUpdate());
        Assert.Contains("Achievement Coins Reloaded 345", Utils.traceTexts);
    }

    [Fact]
    public void One_credit_at_a_time_and_coins_earned_meanwhile_go_in_the_next_one()
    {
        // Holds the first answer back, which keeps that credit under way while more coins are
        // earned.
        var gate = rig.web.Hold(ProgressRig.COINS, 200, "120");
        rig.model.SetInt(PreferenceKeys.online_player_id, 77);
        rig.model.SetInt(AchievementsManager.COINS_TO_GIVE, 50);
        rig.manager.tryGiveCoins();
        Assert.True(rig.web.WaitForRequests(1));
        rig.model.SetInt(AchievementsManager.XP, 990);
        complete("rent_500");
        rig.manager.tryGiveCoins();
        rig.host.Step(5);
        Assert.Single(rig.web.Requests);
        // The 50 already sent still count as owed until their answer arrives, so the 5 new ones
        // make 55. The extra try above sends nothing in the meantime.
        Assert.Equal(55, rig.stored(AchievementsManager.COINS_TO_GIVE));

        // Applies to the next request; the held one keeps its own answer of 120.
        rig.web.Answer(ProgressRig.COINS, 200, "125");
        gate.SetResult();
        // The second credit follows without another call from the test. It carries 5, so a success
        // takes off just the amount that was sent.
        Assert.True(rig.pump(() => rig.web.Requests.Count == 2 && rig.model.numCoins == 125));
        Assert.Equal(new[] { "50", "5" }, rig.web.Requests.Select(r => r.Form["reload"]));
        Assert.Equal(0, rig.stored(AchievementsManager.COINS_TO_GIVE));
    }

    [Fact]
    public void A_failed_credit_keeps_the_coins_for_the_next_try()
    {
        rig.web.Answer(ProgressRig.COINS, 500, "down");
        rig.model.SetInt(PreferenceKeys.online_player_id, 77);
        rig.model.SetInt(AchievementsManager.COINS_TO_GIVE, 20);
        rig.manager.tryGiveCoins();
        // The trace marks the end of the failed try; trying again before it would run into the
        // credit still under way.
        Assert.True(rig.pump(() => Utils.traceTexts.Contains("Ach Coins Reload fail")));
        Assert.Equal(20, rig.stored(AchievementsManager.COINS_TO_GIVE));
        rig.web.Answer(ProgressRig.COINS, 200, "20");
        rig.manager.tryGiveCoins();
        Assert.True(rig.pump(() => rig.stored(AchievementsManager.COINS_TO_GIVE) == 0));
    }

    [Fact]
    public void A_credit_gives_up_after_15_seconds_and_keeps_the_coins()
    {
        rig.web.Hold(ProgressRig.COINS, 200, "1");
        rig.model.SetInt(PreferenceKeys.online_player_id, 77);
        rig.model.SetInt(AchievementsManager.COINS_TO_GIVE, 20);
        rig.manager.tryGiveCoins();
        Assert.True(rig.web.WaitForRequests(1));
        // 14.5 seconds is just inside the limit, and one more second goes past 15.
        rig.host.Advance(14.5);
        Assert.Equal(0, rig.web.AbortedCount);
        rig.host.Advance(1);
        // The server notices the abort in real time on its own side, so this waits on the clock
        // and not on steps.
        Assert.True(SpinWait.SpinUntil(() => rig.web.AbortedCount == 1, Client.Waits.Long));
        Assert.Equal(20, rig.stored(AchievementsManager.COINS_TO_GIVE));
        // The next try goes out at once.
        rig.web.Answer(ProgressRig.COINS, 200, "40");
        rig.manager.tryGiveCoins();
        Assert.True(rig.pump(() => rig.model.numCoins == 40));
    }

    /// <summary>
    /// Without a signed-in profile an ordinary store sends nothing, even though an account id is
    /// stored. The publisher's store falls back to the stored 88, and a signed-in profile 31 is
    /// used directly.
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("orvanta", 0, true)]
    [InlineData("", 31, true)]
    public void A_video_credit_goes_to_the_signed_in_account_or_on_the_publisher_store_the_stored_one(string store, int profileID, bool sent)
    {
        rig.edition(Config.currentEdition with { ANDROID_STORE = store });
        rig.model.selfPlayerInfo.id = profileID;
        rig.model.SetInt(PreferenceKeys.online_player_id, 88);
        // A remembered id that differs from the other two, so using it by mistake would show up as
        // 99 in the form.
        rig.model.SetInt(PreferenceKeys.rememberMeID(rig.model.getServerID()), 99);
        rig.web.Answer(ProgressRig.COINS, 200, "7");
        // Null means that no request was started.
        Assert.Equal(sent, Billing.reloadCoins(1) != null);
        if (!sent) return;
        Assert.True(rig.pump(() => rig.model.numCoins == 7));
        var form = rig.web.Requests.Single().Form;
        Assert.Equal(profileID > 0 ? "31" : "88", form["userID"]);
        Assert.Equal("1", form["reload"]);
    }
}
