namespace OffroadStunts.Platform.Hosting;

/// <summary>An engine module that takes part in the frame (physics, audio, UI routing).</summary>
public interface IEngineSystem
{
    /// <summary>Step 2, after the input snapshot: route input (pointer to widgets, say).</summary>
    void AfterInput()
    {
    }

    /// <summary>Step 3: one fixed step of scaled time, followed by its callbacks.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After routines (step 5), before a scene load: late work such as camera follow.</summary>
    void LateUpdate()
    {
    }

    /// <summary>After a scene was replaced.</summary>
    void SceneLoaded()
    {
    }
}
