namespace Blastline.Engine.Raylib; public static class RaylibPlaceholder { }
