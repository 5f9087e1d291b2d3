/*
 * Covers what is kept about a player outside the levels: the profile row, the device settings, the
 * start-up keys and the session record. Profile tests save through the database manager and then
 * read the table directly, so they see what was written and not the copy in Globals.userProfile.
 * Settings tests work on the key-value Store, where a missing key must be told apart from a stored
 * 0. Several checks depend on the shared Globals state, which saving a profile or loading the
 * settings also updates.
 */
using Tintara.Data;
using Tintara.Shell;
using Xunit;

namespace Tintara.Tests.Data;

public sealed class ProfileTests : DataFixture
{
    private UserProfile NewProfile()
    {
        var p = new UserProfile();
        p.populateDefaultValues();
        return p;
    }

    [Fact]
    public void A_new_profile_is_stored_with_the_defaults_of_a_fresh_player()
    {
        var db = Start();
        db.SaveUserProfile(NewProfile());

        var stored = Assert.Single(db.dbConn.Table<UserProfile>().ToList());
        Assert.Equal(200, stored.stars);
        // The highest level is kept as text of 128 digits, so a player who has finished nothing
        // holds 128 zeros and not an empty string.
        Assert.Equal(new string('0', 128), stored.maxScore);
        Assert.Equal(-100, stored.isAddFree);
        Assert.Equal(100, stored.adConsent);
        Assert.Equal(-100, stored.hideMe);
        Assert.Equal("NA", stored.loginType);
        // A GUID of 36 characters is the hyphenated form: 32 hex digits and 4 hyphens.
        Assert.Equal(36, stored.userId.Length);
        Assert.True(Guid.TryParse(stored.userId, out _));
        Assert.Matches("^Guest [0-9]+$", stored.firstName);
        Assert.Equal("default", stored.abTestId);
        Assert.Equal(Globals.AppVersionNumeric, stored.appVersion);
        Assert.Equal(stored.userId, Globals.userProfile!.userId);
    }

    [Fact]
    public void Saving_folds_the_advert_counters_repairs_empty_dates_and_never_stores_the_token()
    {
        var db = Start();
        var p = NewProfile();
        // The profile's own count and the pending global count are added on save: 2 + 3 gives the
        // 5 expected below.
        p.ints = 2;
        // An empty expiry date must become 2001-01-01 and also clear the subscription type, so the
        // 31 set next is expected back as 0.
        p.adFreeExpiryDt = "";
        p.adFreeSubType = 31;
        // An empty last-claim time resets the whole daily reward group: the id 20260101 falls back
        // to 20010101 and the count of 9 to 0, so the three fields stay consistent.
        p.lastDRAvailedDT = "";
        p.lastDRAvailedID = 20260101;
        p.drCount = 9;
        p.fbAccessToken = "secret-token";
        p.blocks = null!;
        Globals.ints = 3;
        Globals.bnr = 1;
        Globals.rv = 4;

        db.SaveUserProfile(p);

        var stored = db.dbConn.Table<UserProfile>().Single();
        Assert.Equal(5, stored.ints);
        Assert.Equal(1, stored.bnr);
        Assert.Equal(4, stored.rv);
        // The pending counters must be emptied by the save, or the next save would add the same
        // adverts again.
        Assert.Equal(0, Globals.ints + Globals.bnr + Globals.rv);
        Assert.Equal("2001-01-01", stored.adFreeExpiryDt);
        Assert.Equal(0, stored.adFreeSubType);
        Assert.Equal(20010101, stored.lastDRAvailedID);
        Assert.Equal("2001-01-01 00:00:00", stored.lastDRAvailedDT);
        Assert.Equal(0, stored.drCount);
        Assert.Equal("", stored.fbAccessToken);
        Assert.Equal("", stored.blocks);
        // The token is blanked only in what is stored. The caller's object keeps it, which is why
        // the saved profile has to be a different instance from the one passed in.
        Assert.Equal("secret-token", p.fbAccessToken);
        Assert.NotSame(p, Globals.userProfile);
        Assert.Equal(5, Globals.userProfile!.ints);
    }

    [Fact]
    public void A_cloud_profile_replaces_the_stored_one_and_update_rewrites_the_stored_row()
    {
        var db = Start();
        db.SaveUserProfile(NewProfile());
        var cloud = NewProfile();
        cloud.stars = 999;

        db.SyncUserDetailAsPerCloudProfile(cloud);

        var stored = Assert.Single(db.dbConn.Table<UserProfile>().ToList());
        Assert.Equal(cloud.userId, stored.userId);
        Assert.Contains("Sync User details: tables deleted: Setting levels to default", Logged);

        // The profile passed to UpdateUserProfile does not win: its 1 star is ignored, and both
        // the global profile and the stored row still hold the 999 that came from the cloud
        // profile.
        var other = NewProfile();
        other.stars = 1;
        db.UpdateUserProfile(other);
        Assert.Equal(999, Globals.userProfile!.stars);
        Assert.Equal(999, db.GetUserProfile()!.stars);
    }

    [Fact]
    public void Missing_settings_take_their_defaults_and_are_written()
    {
        // Starts at 0 so that the 701 checked below can only come from loadSettings calling back
        // with the theme it chose.
        int applied = 0;
        var s = DeviceSettings.loadSettings(Store, id => applied = id);

        Assert.False(s.music);
        Assert.True(s.sounds);
        Assert.True(s.vibrate);
        Assert.Equal(701, s.selectedThemeId);
        Assert.Equal(701, applied);
        // Reading with -1 as the default separates a written 0 from a missing key, so this proves
        // that music was stored as off.
        Assert.Equal(0, Store.GetInt("music", -1));
        Assert.Equal(1, Store.GetInt("sounds", -1));
        Assert.Equal(1, Store.GetInt("vibrate", -1));
        Assert.Equal(701, Store.GetInt("themeId", -1));
        Assert.True(Store.SaveCount > 0);
    }

    [Fact]
    public void First_start_writes_the_start_up_keys_and_later_starts_keep_them()
    {
        var now = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Local);
        // Set beforehand to show that a key which already exists is left alone while the missing
        // ones are filled in.
        Store.SetInt("isReview", 1);

        Assert.True(DeviceSettings.WriteMissingDefaults(Store, now));

        Assert.Equal(now, Store.GetDateTime("installDt", DateTime.MinValue));
        Assert.Equal(Globals.AppVersionNumeric, Store.GetInt("installVersion"));
        Assert.Equal(1, Store.GetInt("isReview"));
        Assert.Equal("no", Store.GetString("isAPNSRegistered"));
        Assert.Equal(10, Store.GetInt("sessionSinceLastIAPDiscAvailibility"));
        // 1000 seconds before 04:05:06 is 03:48:26 on the same day.
        Assert.Equal(now.AddSeconds(-1000), Store.GetDateTime("lastTimeRVShown", DateTime.MinValue));
        Assert.Equal("POPUP_AdFree", Store.GetString("lastPopUpType"));
        Assert.Contains("New User", Logged);

        // False means that this was not a first start. The clock is a day later, so an overwritten
        // install date would show in the next check.
        Assert.False(DeviceSettings.WriteMissingDefaults(Store, now.AddDays(1)));
        Assert.Equal(now, Store.GetDateTime("installDt", DateTime.MinValue));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_switch_is_on_exactly_when_it_holds_1(int stored, bool on)
    {
        Store.SetInt("music", stored);
        Store.SetInt("sounds", stored);
        // loadSettings both returns the settings and puts them in Globals.gameSettings, which is
        // where the sounds switch is read from next. The stored value 2 counts as off.
        Assert.Equal(on, DeviceSettings.loadSettings(Store).music);
        Assert.Equal(on, Globals.gameSettings.sounds);

        Globals.gameSettings.music = true;
        DeviceSettings.saveSettings(Store);
        Assert.Equal(1, Store.GetInt("music"));
    }

    [Fact]
    public void Stored_date_times_round_trip_as_local_time_and_bad_text_yields_the_default()
    {
        // The 123 milliseconds make sure that the stored form keeps more than whole seconds.
        var when = new DateTime(2026, 12, 22, 18, 30, 15, 123, DateTimeKind.Local);
        Store.SetDateTime("lastPopUpDt", when);
        string text = Store.GetString("lastPopUpDt");
        Assert.Matches("^-?[0-9]+$", text);
        Assert.True(long.Parse(text) < 0, "the top bit marks a local time");
        var back = Store.GetDateTime("lastPopUpDt", DateTime.MinValue);
        Assert.Equal(when, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);

        var fallback = new DateTime(2001, 1, 1);
        // Text that is not a number and a key that does not exist both give the caller's default
        // instead of throwing.
        Store.SetString("lastPopUpDt", "yesterday");
        Assert.Equal(fallback, Store.GetDateTime("lastPopUpDt", fallback));
        Assert.Equal(fallback, Store.GetDateTime("absent", fallback));
    }

    /// <summary>
    /// 15.5 seconds must be sent, so the fraction counts: cut down to 15 it would no longer be more
    /// than 15. A length of 0 is the exception that is sent although it is short.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(16, true)]
    [InlineData(0, true)]
    [InlineData(15.5, true)]
    public void A_session_is_sent_when_it_lasted_0_or_more_than_15_seconds(double seconds, bool sent)
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0);
        var s = UserSession.Start(start);
        s.Close(start.AddSeconds(seconds));
        Assert.Equal(sent, s.ShouldSend);
        Assert.Equal("0.0", s.adRev);
    }

    [Fact]
    public void Profile_picture_address_needs_a_facebook_id()
    {
        // Without an id the result is an empty string and not an address with a gap in it.
        Assert.Equal("", new UserProfile().getImageUrl());
        Assert.Equal("https://graph.facebook.com/123/picture?type=large", new UserProfile { facebookId = "123" }.getImageUrl());
    }
}
