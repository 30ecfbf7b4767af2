/*
 * Checks that PropertyBinding passes a model's property changes to a destination callback. A small
 * model raises change notifications by name, and the tests collect what reaches the callback. They
 * cover filtering by property, conversion of the value, a wrong property name and disposal.
 */
using System.ComponentModel;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Binding;

public class BindingTests
{
    private sealed class Stats : Model
    {
        private float attack = 1;
        public float Attack
        {
            get => attack;
            // Notifies after storing, so a listener that reads the property sees the new value.
            // There is no equality check, so setting the same value notifies too.
            set { attack = value; Notify(nameof(Attack)); }
        }
        /// <summary>
        /// Setting Speed is silent; RaiseSpeed announces it separately, which lets a test send a
        /// notification for a property the binding doesn't follow.
        /// </summary>
        public float Speed { get; set; } = 1;
        public void RaiseSpeed() => Notify(nameof(Speed));
    }

    [Fact]
    public void A_binding_updates_its_destination_only_for_its_own_property()
    {
        var stats = new Stats();
        var shown = new List<string>();
        using var binding = new PropertyBinding(stats, nameof(Stats.Attack), v => shown.Add($"ATK {v}"),
            v => (float)v! * 10);

        // The converter runs before the destination: 3 becomes 30. The single expected entry also
        // shows that creating the binding pushes no initial value, which would have added "ATK
        // 10".
        stats.Attack = 3;
        stats.RaiseSpeed();

        Assert.Equal(new[] { "ATK 30" }, shown);
    }

    [Fact]
    public void A_binding_to_a_missing_property_fails_at_once()
    {
        Assert.Throws<ArgumentException>(() => new PropertyBinding(new Stats(), "Nope", _ => { }));
    }

    [Fact]
    public void Notifications_carry_the_name_and_disposing_a_binding_stops_it()
    {
        var stats = new Stats();
        var names = new List<string?>();
        PropertyChangedEventHandler h = (_, e) => names.Add(e.PropertyName);
        stats.PropertyChanged += h;
        int calls = 0;
        var binding = new PropertyBinding(stats, nameof(Stats.Attack), _ => calls++);
        stats.Attack = 2;
        // The plain handler stays subscribed and hears both changes, while the binding counts just
        // the one made before disposal.
        binding.Dispose();
        stats.Attack = 4;
        Assert.Equal(new[] { "Attack", "Attack" }, names);
        Assert.Equal(1, calls);
    }
}
