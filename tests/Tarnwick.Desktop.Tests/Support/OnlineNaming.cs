using System.Diagnostics;
using Tarnwick.Desktop.Online;

namespace Tarnwick.Desktop.Tests.Support;

internal static class OnlineNaming
{
    /// <summary>Asks for the name and updates the service from this thread, as frames do, until its answer is taken up.</summary>
    public static OnlineReply<OnlineError> Choose(OnlineService online, string name)
    {
        OnlineReply<OnlineError>? answer = null;
        void Answered(OnlineReply<OnlineError> reply) => answer = reply;
        online.NameAnswered += Answered;
        try
        {
            online.ChooseName(name);
            var bound = Stopwatch.StartNew();
            while (answer is null && bound.Elapsed < TimeSpan.FromSeconds(20))
            {
                online.Update();
                Thread.Sleep(5);
            }
            return answer ?? throw new Xunit.Sdk.XunitException("the server never answered the name");
        }
        finally { online.NameAnswered -= Answered; }
    }
}
