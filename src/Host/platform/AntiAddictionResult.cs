/// <summary>The result codes of an age verification, shared by the scripts and the platform services.</summary>
public static class AntiAddictionResult
{
    public const int SUCCESS = 0;
    public const int FAILED = 1;
    public const int NEED_VERIFY = 2;
    public const int NOT_ADULT = 3;
}
