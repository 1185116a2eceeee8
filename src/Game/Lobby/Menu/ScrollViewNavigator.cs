/*
 * Turns swipes and arrow taps into whole-page moves of a horizontal scroll view. Both routes end
 * in SnapToPage, which fixes currentPage and targetPos, and Update then eases the view there while
 * isSnapping is set. Positions are normalized, from 0 at the first page to 1 at the last.
 */
using Tovabell.Engine;

/// <summary>Pages the tile list by swipes and arrow buttons and snaps it to whole pages.</summary>
public class ScrollViewNavigator : Component, IBeginDragHandler, IEndDragHandler
{
    public ScrollView? scrollRect;
    public int totalItems = 20;
    public int itemsPerPage = 4;
    public int totalPages;
    public int currentPage;
    public bool isSnapping;
    public float targetPos;
    public float snapSpeed = 10f;
    public float dragStartPos;
    public float dragEndPos;
    public float swipeThreshold = 0.02f;

    public override void Start()
    {
        // Rounds up so a part-filled last page counts: 20 items at 4 a page give 5 pages, resting
        // at 0, 0.25, 0.5, 0.75 and 1.
        totalPages = itemsPerPage > 0 ? (int)Math.Ceiling(totalItems / (double)itemsPerPage) : 0;
        if (totalPages < 1) totalPages = 1;
    }

    private float position
    {
        get => scrollRect != null ? scrollRect.horizontalNormalizedPosition : 0f;
        set { if (scrollRect != null) scrollRect.horizontalNormalizedPosition = value; }
    }

    /// <summary>A single page (or none) has nowhere to go: it rests at the start.</summary>
    private float TargetOf(int page) => totalPages > 1 ? page / (float)(totalPages - 1) : 0f;

    private int Clamp(int page) => Math.Clamp(page, 0, Math.Max(0, totalPages - 1));

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragStartPos = position;
        // Stops the easing in Update, which would otherwise pull against the finger.
        isSnapping = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragEndPos = position;
        var page = currentPage;
        // A drag within the threshold returns to the current page; a longer one moves a single
        // page however far it went.
        if (Math.Abs(dragEndPos - dragStartPos) > swipeThreshold)
            page = dragEndPos > dragStartPos ? currentPage + 1 : currentPage - 1;
        SnapToPage(page);
    }

    public void NextPage()
    {
        AudioManager.PlayButtonSoundIfAny();
        if (currentPage < totalPages - 1) SnapToPage(currentPage + 1);
    }

    public void PreviousPage()
    {
        AudioManager.PlayButtonSoundIfAny();
        if (currentPage > 0) SnapToPage(currentPage - 1);
    }

    public void SnapToPage(int page)
    {
        currentPage = Clamp(page);
        targetPos = TargetOf(currentPage);
        isSnapping = true;
    }

    public override void Update()
    {
        if (!isSnapping) return;
        var pos = position;
        // The cap at 1 keeps a long frame from overshooting the target.
        pos += (targetPos - pos) * Math.Clamp(Time.deltaTime * snapSpeed, 0f, 1f);
        if (Math.Abs(pos - targetPos) < 0.001f)
        {
            pos = targetPos;
            isSnapping = false;
        }
        position = pos;
    }

}
