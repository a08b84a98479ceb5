using Atelier.Game.Kit;
using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Gallery;

/// <summary>
/// Takes one-off snapshots from a camera of its own, kept switched off, into an image: the buyer's
/// portrait that the buyer's notice and the offer dialog show. The camera is stood before the
/// buyer's face for each portrait; the image is filled when the world is next drawn.
/// </summary>
public sealed class PortraitCamera : SingletonBehaviour<PortraitCamera>
{
    public static PortraitCamera? Instance => Published;

    /// <summary>The camera of the snapshots; switched on only while it takes one.</summary>
    public Camera? portraitCamera;
    /// <summary>The image that receives the next snapshot.</summary>
    public Texture2D? targetTexture;
    /// <summary>Side of a portrait in pixels.</summary>
    public int size = 192;
    /// <summary>How far before the face the camera stands, in the figure's units.</summary>
    public float distance = 1.15f;

    /// <summary>Takes one snapshot into <see cref="targetTexture"/>.</summary>
    public void SetPortait()
    {
        if (!portraitCamera || targetTexture is null) return;
        portraitCamera.enabled = true;
        portraitCamera.targetTexture = targetTexture;
        portraitCamera.Render();
        portraitCamera.targetTexture = null;
        portraitCamera.enabled = false;
    }

    /// <summary>
    /// A new portrait of <paramref name="buyer"/>, who looks at <paramref name="facing"/> (the picture):
    /// the camera stands between the face and the picture, at the face's height, looking back. A buyer
    /// who has just arrived is still turning towards the picture; the snapshot waits until the face
    /// points at the camera (at most a second), and until then the image shows the camera's backdrop.
    /// </summary>
    public Texture2D? Portrait(Buyer buyer, Vector3 facing)
    {
        if (!portraitCamera) return null;
        var image = new Texture2D(size, size) { name = "Portrait of " + buyer.name };
        image.Fill(portraitCamera.backgroundColor);
        image.Apply();
        if (isActiveAndEnabled) StartCoroutine(TakeWhenTurned(buyer, facing, image));
        else Take(buyer, facing, image);
        return image;
    }

    IEnumerator TakeWhenTurned(Buyer buyer, Vector3 facing, Texture2D image)
    {
        var waited = 0f;
        while (buyer && waited < 1 && Vector3.Dot(Flat(Face(buyer).Forward), Towards(buyer, facing)) < 0.97f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        if (buyer) Take(buyer, facing, image);
    }

    void Take(Buyer buyer, Vector3 facing, Texture2D image)
    {
        var (face, _, scale) = Face(buyer);
        var towards = Towards(buyer, facing);
        // Aimed a little above the face's middle, so that hair and hats fit with the shoulders.
        portraitCamera!.transform.position = face + towards * distance * scale + new Vector3(0, 0.1f * scale, 0);
        portraitCamera.transform.LookAt(face + new Vector3(0, 0.05f * scale, 0));
        targetTexture = image;
        SetPortait();
    }

    /// <summary>The middle of the face, where it points, and the figure's height; the head's pivot is the neck.</summary>
    static (Vector3 Centre, Vector3 Forward, float Scale) Face(Buyer buyer)
    {
        var body = buyer.transform;
        var head = body.FindDeep("Head");
        var scale = head ? head.lossyScale.Y : 1;
        var centre = (head ? head.position : body.position + new Vector3(0, 1.7f, 0)) + new Vector3(0, 0.15f * scale, 0);
        return (centre, (head ? head : body).forward, scale);
    }

    static Vector3 Towards(Buyer buyer, Vector3 facing)
    {
        var towards = Flat(facing - buyer.transform.position);
        return towards == Vector3.Zero ? Flat(buyer.transform.forward) : towards;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(v);
    }
}
