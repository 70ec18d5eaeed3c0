namespace Dicemarch.Engine;

/// <summary>One value per device; the host makes a device current while it runs it.</summary>
public static class DeviceLocal<T> where T : class
{
    public static T Get(Func<T> create) => DeviceContext.Current.GetOrAdd(create);
}
