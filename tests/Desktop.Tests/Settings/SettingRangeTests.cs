/*
 * Sets properties of GameSettings by name through reflection and checks both outcomes of each
 * setter. Each row of Values gives a property, a number and whether it must be accepted. An
 * accepted value must read back; a refused one must throw, leave the old value and raise no change
 * event.
 */
using Twinblade.Content;
using Twinblade.Desktop.Settings;

namespace Twinblade.Desktop.Tests.Settings;

/// <summary>
/// Every setting with a range takes its edges and refuses what lies just outside, keeping its value: the menus
/// and the file reader rely on the setters for it. The ranges are written out here, not read from the settings.
/// </summary>
public class SettingRangeTests
{
    /// <summary>
    /// Some ranges have gaps, so the rows probe both sides of them: HudScale takes 0 and 75 to 200
    /// but refuses 74, and FrameCap takes -1 and 0 but refuses 59.
    /// </summary>
    public static TheoryData<string, int, bool> Values() => new()
    {
        { "MasterVolume", 0, true }, { "MasterVolume", 100, true }, { "MasterVolume", -1, false }, { "MasterVolume", 101, false },
        { "EffectsVolume", 0, true }, { "EffectsVolume", 100, true }, { "EffectsVolume", -1, false }, { "EffectsVolume", 101, false },
        { "AmbienceVolume", 0, true }, { "AmbienceVolume", 100, true }, { "AmbienceVolume", -1, false }, { "AmbienceVolume", 101, false },
        { "HitFlash", 0, true }, { "HitFlash", 100, true }, { "HitFlash", -1, false }, { "HitFlash", 101, false }, { "HitFlash", 1000, false },
        { "HudScale", 0, true }, { "HudScale", 75, true }, { "HudScale", 200, true }, { "HudScale", 74, false }, { "HudScale", 201, false }, { "HudScale", -1, false },
        { "FrameCap", 0, true }, { "FrameCap", -1, true }, { "FrameCap", 144, true }, { "FrameCap", 59, false }, { "FrameCap", -2, false },
        { "RunMinutes", 5, true }, { "RunMinutes", 20, true }, { "RunMinutes", 7, false }, { "RunMinutes", -5, false },
        { "SceneDetail", (int)LookQuality.Low, true }, { "SceneDetail", 7, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_setting_takes_the_values_in_its_range_and_refuses_the_others(string name, int value, bool valid)
    {
        var settings = new GameSettings();
        var property = typeof(GameSettings).GetProperty(name)!;
        // Reflection does not turn an int into an enum, so enum values are built first.
        // Enum.ToObject also accepts undefined numbers, which lets SceneDetail 7 reach the setter
        // and be refused there.
        object Boxed(int v) => property.PropertyType.IsEnum ? Enum.ToObject(property.PropertyType, v) : v;
        object before = property.GetValue(settings)!;
        var changed = new List<string?>();
        settings.PropertyChanged += (_, e) => changed.Add(e.PropertyName);

        var set = () => property.SetValue(settings, Boxed(value));
        if (valid)
        {
            set();
            Assert.Equal(Boxed(value), property.GetValue(settings));
        }
        else
        {
            // Reflection wraps whatever the setter throws, so the real exception is the inner one.
            var e = Assert.Throws<System.Reflection.TargetInvocationException>(set);
            Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
            Assert.Equal(before, property.GetValue(settings));
            // Listeners must not hear of a value that was never taken.
            Assert.Empty(changed);
        }
    }
}
