using Engine;

/// <summary>
/// A debug login as a given online user on a chosen server environment, set on the scene object; the
/// object removes itself when the scene starts, and nothing in the game reads it.
/// </summary>
public sealed class LoginAsOnlineUser : Component
{
    public int userId;

    public int selected;

    public string[] options =
    [
        GameCoreConfig.EnvironmentTest, GameCoreConfig.EnvironmentPre, GameCoreConfig.EnvironmentPublish,
        GameCoreConfig.EnvironmentOfficial, GameCoreConfig.EnvironmentUnion, GameCoreConfig.EnvironmentGoogle,
        GameCoreConfig.EnvironmentAbroad,
    ];

    public string? token;

    /// <summary>The selected environment name.</summary>
    /// <exception cref="IndexOutOfRangeException"><see cref="selected"/> is outside <see cref="options"/>.</exception>
    public string server => options[selected];

    protected override void OnStarted() => Destroy(SceneObject);
}
