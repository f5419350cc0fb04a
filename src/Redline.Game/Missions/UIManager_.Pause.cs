using System;
using System.Numerics;
using Redline.Engine;

namespace Redline.Game.Missions;

/// <summary>The pause: the cars freeze with their motion kept, and the resume or giving up gives it back.</summary>
public partial class UIManager_
{
    // Whether the pause froze the cars itself: a pause during the count-down or after the finish found them
    // frozen already, and its resume must not let them go.
    bool m_pauseFroze;
    // The cars' motion when the pause froze them: freezing stops a body dead, and the resume gives it back.
    Vector3[] m_pausedVelocity = Array.Empty<Vector3>();
    Vector3[] m_pausedSpin = Array.Empty<Vector3>();

    /// <summary>Freezes the cars and shows the pause panel.</summary>
    public void Paused()
    {
        Music();
        if (RaceManager(nameof(Paused)) is not { } race) return;
        m_pauseFroze = !race.countdownFlag;
        if (m_pauseFroze) KeepMotion(race.fullArray);
        race.freezePlayers();
        pausePanel?.SetActive(true);
    }

    /// <summary>Releases the cars the pause froze. The pause panel stays as it is.</summary>
    public void Resume()
    {
        Music();
        if (RaceManager(nameof(Resume)) is not { } race) return;
        if (!m_pauseFroze) return;
        m_pauseFroze = false;
        race.unfreezePlayers();
        GiveMotionBack(race.fullArray);
    }

    void KeepMotion(GameObject[] cars)
    {
        if (m_pausedVelocity.Length != cars.Length)
        {
            m_pausedVelocity = new Vector3[cars.Length];
            m_pausedSpin = new Vector3[cars.Length];
        }
        for (var k = 0; k < cars.Length; k++)
        {
            var body = IsAlive(cars[k]) ? cars[k].GetComponent<Rigidbody>() : null;
            m_pausedVelocity[k] = body?.velocity ?? Vector3.Zero;
            m_pausedSpin[k] = body?.angularVelocity ?? Vector3.Zero;
        }
    }

    void GiveMotionBack(GameObject[] cars)
    {
        for (var k = 0; k < cars.Length && k < m_pausedVelocity.Length; k++)
        {
            var body = IsAlive(cars[k]) ? cars[k].GetComponent<Rigidbody>() : null;
            if (body is null || body.isKinematic) continue;
            body.velocity = m_pausedVelocity[k];
            body.angularVelocity = m_pausedSpin[k];
        }
    }

    /// <summary>
    /// Gives up a race that runs until the player is in: the pause closes and the race is over with the player's
    /// car not finished.
    /// </summary>
    public void GiveUp()
    {
        pausePanel?.SetActive(false);
        TimeScale(1f);
        Resume();
        GameManager.Instance?.GiveUp();
    }
}
