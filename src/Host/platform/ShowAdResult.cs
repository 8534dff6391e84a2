/// <summary>The result codes of showing an advert, shared by the scripts and the platform services.</summary>
public static class ShowAdResult
{
    public const int SUCCESS = 0;
    public const int SHOW = 1;
    public const int NOT_SHOW = 2;
    public const int ERROR = 3;
    public const int SKIPPED = 4;
}
