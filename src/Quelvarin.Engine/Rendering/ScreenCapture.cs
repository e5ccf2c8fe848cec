namespace Quelvarin.Engine.Rendering;

/// <summary>Screen captures: written by the backend at the end of the frame they were asked in.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path) => Host.Current.CaptureRequests.Enqueue(path);
}
