using System.Collections;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The menu's diagnostic operations, for exercising error and crash reporting.</summary>
public sealed partial class MenuManager
{
    public void OnDiagnosticsButton()
    {
        diagnosticsSection?.SetActive(true);
        joinCreate?.SetActive(false);
    }

    public void OnDiagnosticsBack()
    {
        joinCreate?.SetActive(true);
        diagnosticsSection?.SetActive(false);
    }

    /// <summary>Ends the process at once, as a fatal error.</summary>
    public void OnCrash() => Environment.FailFast("Fatal error: forced crash from the main menu's diagnostics.");

    public void TriggerBasicException() => throw new InvalidOperationException("Oh Bother");

    public void TriggerEmptyTemplatePrintTarget()
    {
        if (_targetObject is null)
        {
            throw new NullReferenceException("The variable _targetObject of MenuManager has not been assigned.");
        }

        Debug.LogFormat("Target Position: {0}", _targetObject.transform.position);
    }

    public void TriggerSequenceException() => StartCoroutine(FailAfterAFrame());

    /// <summary>
    /// Raises an error on a background thread. The thread reports it to the game's log itself: an
    /// error left unhandled on a thread would end the whole process, which is what <see cref="OnCrash"/> is for.
    /// </summary>
    public void TriggerThreadException()
    {
        var log = Game.Current.Log;
        var thread = new Thread(() =>
        {
            try
            {
                throw new InvalidOperationException("Oh Noes, I crashed in the background!");
            }
            catch (InvalidOperationException exception)
            {
                log.Write(LogLevel.Error, exception.ToString());
            }
        })
        {
            IsBackground = true,
            Name = "Diagnostics",
        };
        thread.Start();
    }

    private static IEnumerator FailAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("Oh Co-Bother....");
    }
}
