using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;

namespace Twinblade.Engine;

/// <summary>Base of plain data models that announce changes of their properties by name.</summary>
/// <remarks>Bindings find the properties by name, so a trimmed build keeps the public ones.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)]
public abstract class Model : INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>Raises the change of <paramref name="propertyName"/>, only when someone listens.</summary>
    protected void Notify(string propertyName)
    {
        var handler = PropertyChanged;
        if (handler != null) handler(this, PropertyChangedArgs.For(propertyName));
    }
}

/// <summary>Base of view models: a component on a scene object that announces property changes by name.</summary>
public abstract class ViewModel : Component, INotifyPropertyChanged
{
    public event PropertyChangedEventHandler? PropertyChanged;

    protected void Notify(string propertyName)
    {
        var handler = PropertyChanged;
        if (handler != null) handler(this, PropertyChangedArgs.For(propertyName));
    }
}

/// <summary>One cached argument object per property name, so notifications do not allocate.</summary>
internal static class PropertyChangedArgs
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, PropertyChangedEventArgs> cache = new();
    public static PropertyChangedEventArgs For(string name) => cache.GetOrAdd(name, n => new PropertyChangedEventArgs(n));
}
