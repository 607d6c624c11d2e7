/// <summary>Fixed numbers of the frame.</summary>
public static class CoreConstants
{
    /// <summary>Build indices of the five scenes.</summary>
    public static class Scene
    {
        public const int BOOTSTRAP_LEVEL_INDEX = 0;
        public const int SPLASH_LEVEL_INDEX = 1;
        public const int SERVICES_LEVEL_INDEX = 2;
        public const int UI_LEVEL_INDEX = 3;
        public const int GAME_LEVEL_INDEX = 4;
    }

    /// <summary>Editor menu paths; nothing reads them at run time.</summary>
    public static class ContextMenuPath
    {
        public const string Core = "Core/";
        public const string Databases = "Core/Databases/";
        public const string Tutorials = "Core/Tutorials/";
    }
}
