/// <summary>
/// A component that names board states for display: each state value gets the first name registered for it.
/// </summary>
public sealed class BoardHelper : Engine.Component
{
    public List<string> stateNames = [];
    public Dictionary<int, string> states = [];

    public string? CurrentState { get; set; }

    public void AddState(string key, int value)
    {
        if (states.TryAdd(value, key))
        {
            stateNames.Add(key);
        }
    }

    /// <summary>Shows the state registered for <paramref name="value"/>; an unknown value is an error.</summary>
    public void SetState(int value)
    {
        if (!states.TryGetValue(value, out var name))
        {
            throw new KeyNotFoundException($"No board state is registered for the value {value}.");
        }
        CurrentState = name;
    }
}
