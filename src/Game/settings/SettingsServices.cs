/// <summary>Puts the session's <see cref="GameSettings"/> in front of its other services.</summary>
public sealed class SettingsServices(GameSettings settings, IServiceProvider inner) : IServiceProvider
{
    public object? GetService(Type serviceType) =>
        serviceType == typeof(GameSettings) ? settings : inner.GetService(serviceType);

    /// <summary>The settings of a component's session, or null in a world without one.</summary>
    public static GameSettings? Of(Engine.World world) =>
        world.Content?.Services?.GetService(typeof(GameSettings)) as GameSettings;
}
