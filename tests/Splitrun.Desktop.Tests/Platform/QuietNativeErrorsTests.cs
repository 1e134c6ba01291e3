/*
 * Checks, on Linux only, that another thread's write to standard error blocks while a
 * QuietNativeErrors is held and completes once it is disposed.
 */
using Splitrun.Desktop.Platform;
namespace Splitrun.Desktop.Tests.Platform;

public class QuietNativeErrorsTests
{
    [Fact]
    public void WhatAnotherThreadWritesMeanwhileWaitsInsteadOfGoingNowhere()
    {
        if (!OperatingSystem.IsLinux()) return;
        var writer = new Thread(() => Console.Error.Write(""));
        using (new QuietNativeErrors())
        {
            writer.Start();
            Assert.False(writer.Join(200), "the write went through while the error stream led nowhere");
        }

        Assert.True(writer.Join(5000));
    }
}
