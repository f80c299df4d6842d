using Engine.Content;

/// <summary>A data asset that only relays one event: senders raise it, listeners add to <see cref="GameEvent"/>.</summary>
public class GameEventsSO : DataAsset
{
    public Action? GameEvent { get; set; }

    public void RaiseEvent() => GameEvent?.Invoke();
}
