using System.Runtime.CompilerServices;

namespace Quelvarin.Game.Tests;

/// <summary>
/// Many tests here wait on in-process servers whose sockets and web requests complete on the thread
/// pool, while the parallel tests hold threads of their own in frame loops. A pool that starts small
/// grows only a thread or two a second, so on a busy machine a server's answer could wait longer than
/// a test's patience; the pool starts with room for all of them.
/// </summary>
internal static class TestThreads
{
#pragma warning disable CA2255 // The test assembly is the program here: set up once, before any test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void StartWithRoom()
    {
        ThreadPool.GetMinThreads(out var workers, out var completion);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(completion, 64));
    }
}
