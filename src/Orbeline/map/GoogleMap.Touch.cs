using System.Globalization;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Map;

public sealed partial class GoogleMap
{
    public const int MinZoom = 17;
    public const int MaxZoom = 21;
    public const float ZoomStep = 1.5f;

    /// <summary>How far a touch ray may reach the plane.</summary>
    private const float TouchRayLength = 100f;

    /// <summary>One-finger panning of the picture; any touch hides the information bubble.</summary>
    private void HandleTouch()
    {
        if (mapTexture == null || input.touchCount != 1) return;
        Touch touch = input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (RayToPlane(touch.position, out Vector3 start))
                {
                    if (StartsDrag(touch.position)) isMoving = true;
                    mouseOnClickPosition = start;
                    m_CanvasHelp?.SetActive(false);
                }
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (isMoving && RayToPlane(touch.position, out Vector3 point)) DragTo(point);
                break;
            case TouchPhase.Ended:
                if (isMoving) UpdateTileLayer();
                isMoving = false;
                break;
        }
        MouseClicked(touch.fingerId);
    }

    public void MouseClicked(int touchId)
    {
        if (IsShown(m_CommentSatInfoHelp)) m_CommentSatInfoHelp!.SetActive(false);
    }

    /// <summary>
    /// A drag starts anywhere but in the left fifth of the screen outside the band from a quarter to
    /// 60 % of its height (counted from the bottom), where the map's buttons sit.
    /// </summary>
    private bool StartsDrag(Vector2 screenPoint)
    {
        float width = runtime!.screenWidth, height = runtime.screenHeight;
        float fromBottom = height - screenPoint.y;
        return screenPoint.x > 0.2f * width || (fromBottom > 0.25f * height && fromBottom < 0.6f * height);
    }

    /// <summary>Moves the plane with the finger, as long as its starting centre stays on the plane.</summary>
    private void DragTo(Vector3 point)
    {
        Vector3 candidate = transform.position + point - mouseOnClickPosition;
        Vector3 offset = mapsOrigPosition - candidate;
        Vector3 planeSize = PlaneBounds.size;
        if (MathF.Abs(offset.x) < 0.5f * planeSize.x && MathF.Abs(offset.y) < 0.5f * planeSize.y)
        {
            transform.position = candidate;
            mouseOnClickPosition = point;
        }
    }

    private bool RayToPlane(Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        if (mapCamera == null || planeCollider == null || !planeCollider.enabled) return false;
        Ray ray = mapCamera.ScreenPointToRay(screenPoint);
        if (!planeCollider.Raycast(ray, TouchRayLength, out RaycastHit hit)) return false;
        point = hit.point;
        return true;
    }

    private Bounds PlaneBounds => planeRenderer?.bounds ?? planeCollider?.bounds ?? new Bounds(transform.position, Vector3.zero);

    public void ZoomIn()
    {
        Log.Debug(ParametreScript.zoom.ToString(CultureInfo.InvariantCulture));
        if (!isConnected && !ShowsKeptCopy)
        {
            m_CanvasMsgInternet?.SetActive(true);
        }
        else if (mapTexture == null)
        {
            AskForFirstPicture();
        }
        else if (ParametreScript.zoom <= MaxZoom - 1)
        {
            transform.localScale = transform.localScale * ZoomStep;
            ParametreScript.zoom++;
            UpdateTileLayer();
        }
        m_CanvasHelp?.SetActive(false);
    }

    public void ZoomOut()
    {
        if (!isConnected && !ShowsKeptCopy)
        {
            m_CanvasMsgInternet?.SetActive(true);
        }
        else if (mapTexture == null)
        {
            AskForFirstPicture();
        }
        else if (ParametreScript.zoom > MinZoom)
        {
            transform.localScale = transform.localScale / ZoomStep;
            ParametreScript.zoom--;
            // A smaller plane may no longer cover its starting centre: put it back.
            Vector3 offset = mapsOrigPosition - transform.position;
            Vector3 planeSize = PlaneBounds.size;
            if (MathF.Abs(offset.x) > 0.5f * planeSize.x || MathF.Abs(offset.y) > 0.5f * planeSize.y)
                transform.position = mapsOrigPosition;
            UpdateTileLayer();
        }
        m_CanvasHelp?.SetActive(false);
    }

    /// <summary>Before any picture exists the zoom buttons look for the position, so that one can be fetched.</summary>
    private void AskForFirstPicture()
    {
        if (IsShown(m_GMapsError)) return;
        ParametreScript.isTheFirstRun = true;
        StartCoroutine(StartGPS());
    }
}
