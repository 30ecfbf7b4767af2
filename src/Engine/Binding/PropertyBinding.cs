using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Twinblade.Engine;

/// <summary>
/// Copies one property of a notifying source to a destination whenever the source announces a change
/// of that property, through an optional converter. The source property is looked up by name once.
/// </summary>
public sealed class PropertyBinding : IDisposable
{
    private readonly INotifyPropertyChanged source;
    private readonly PropertyInfo property;
    private readonly Action<object?> destination;
    private readonly Func<object?, object?>? converter;

    // The sources are the engine's two notifying bases, whose classes keep their public properties when trimmed.
    public PropertyBinding(Model source, string propertyName, Action<object?> destination, Func<object?, object?>? converter = null)
        : this(source, source.GetType(), propertyName, destination, converter)
    {
    }

    public PropertyBinding(ViewModel source, string propertyName, Action<object?> destination, Func<object?, object?>? converter = null)
        : this(source, source.GetType(), propertyName, destination, converter)
    {
    }

    private PropertyBinding(INotifyPropertyChanged source, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type,
        string propertyName, Action<object?> destination, Func<object?, object?>? converter)
    {
        this.source = source;
        property = type.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public)
                   ?? throw new ArgumentException($"{type.Name} has no property '{propertyName}'.", nameof(propertyName));
        SourceProperty = propertyName;
        this.destination = destination;
        this.converter = converter;
        source.PropertyChanged += OnChanged;
    }

    public string SourceProperty { get; }

    /// <summary>Writes the current value to the destination now.</summary>
    public void Refresh()
    {
        var value = property.GetValue(source);
        destination(converter != null ? converter(value) : value);
    }

    private void OnChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == SourceProperty) Refresh();
    }

    public void Dispose() => source.PropertyChanged -= OnChanged;
}
