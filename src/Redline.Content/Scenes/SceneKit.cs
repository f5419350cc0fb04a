using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Scenes;

/// <summary>Pieces every 3D scene sets up the same way.</summary>
public static class SceneKit
{
    /// <summary>
    /// The scene's main camera (tagged so Camera.main finds it) with the audio listener on it. A solid
    /// background clears to that colour instead of the sky.
    /// </summary>
    public static Camera MainCamera(Vector3 position, Quaternion rotation, float fieldOfView, float nearClip, float farClip,
        Color? solidBackground = null)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.mainCameraTag };
        cameraObject.transform.SetPositionAndRotation(position, rotation);
        var view = cameraObject.AddComponent<Camera>();
        view.fieldOfView = fieldOfView;
        view.nearClipPlane = nearClip;
        view.farClipPlane = farClip;
        if (solidBackground is { } background)
        {
            view.clearFlags = CameraClearFlags.SolidColor;
            view.backgroundColor = background;
        }
        cameraObject.AddComponent<AudioListener>();
        return view;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView, float nearClip, float farClip,
        Color? solidBackground = null)
        => MainCamera(position, Quat.LookRotation(lookAt - position), fieldOfView, nearClip, farClip, solidBackground);
}
