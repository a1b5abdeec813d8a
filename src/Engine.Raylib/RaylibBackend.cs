namespace Stackyard.Engine.Raylib;

/// <summary>The window backend; drawing, input and sound through raylib.</summary>
public static class RaylibBackendInfo
{
}
