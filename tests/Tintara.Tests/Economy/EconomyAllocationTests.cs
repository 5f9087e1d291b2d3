/*
 * Measures that drawing an open economy screen allocates no managed memory once it has warmed up.
 * Each case pushes its screen, runs frames until caches and buffers have settled, and then counts
 * the bytes of 600 more.
 */
using Tintara.Economy.Wheel;
using Tintara.Platform.Rendering;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class EconomyAllocationTests : EconomyFixture
{
    [Theory]
    [InlineData(ScreenType.DailyRewardManager)]
    [InlineData(ScreenType.DailyGiftScreen)]
    [InlineData(ScreenType.FortuneWheelScreen)]
    [InlineData(ScreenType.ShopManager)]
    public void A_frame_of_an_economy_screen_with_its_animation_running_allocates_nothing(ScreenType type)
    {
        // The default arm serves the shop, so a new screen type needs an arm with its own data.
        object data = type switch
        {
            ScreenType.DailyRewardManager => new DailyRewardData(null),
            ScreenType.DailyGiftScreen => new DailyGiftScreenData(null, null, null),
            ScreenType.FortuneWheelScreen => new FortuneWheelScreenData(null),
            _ => new ShopData(null, false),
        };
        Screens.pushScreen(type, data);
        var list = new DrawList();
        // The same list is refilled each frame, so its growth falls into the warm-up.
        void Frame()
        {
            Host.Step();
            Host.Game.BuildDrawList(list);
        }
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 600; i++) Frame();
        }));
        // Had the screen closed, the zero would describe some other screen.
        Assert.True(OnTop(type));
        if (type == ScreenType.FortuneWheelScreen)
        {
            var wheel = Screens.getScreen(type)!.GetComponent<FortuneWheelScreen>()!;
            float before = wheel.angle;
            Frame();
            Assert.NotEqual(before, wheel.angle); // it turns
        }
    }
}
