using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Windows;

/// <summary>
/// The half-screen scrolling list of item rows every mobile item window shows. Its mode tells the
/// item action window which buttons a pressed row offers; the windows that reuse the inventory's list
/// (shop, bank) switch the mode while they are open. Rows are made from <see cref="ItemEntryPrefab"/>
/// as children of <see cref="ItemListParent"/>, in list order.
/// </summary>
public class MI_HalfItemList : Behaviour
{
    public enum ItemListMode
    {
        Inventory = 0,
        BuyWindow = 1,
        SellWindow = 2,
        Bank = 3,
        Crafting = 4,
        BankingInventory = 5,
        DisplayOnly = 6,
        Transmogrification = 7,
        NPL_Transmog = 8,
        Gift = 9,
    }

    public const string CoinsOutsideDisplayOnly = "Adding Coins to MI_HalfItemList not in DisplayOnly mode";
    public const string ExpOutsideDisplayOnly = "Adding Exp to MI_HalfItemList not in DisplayOnly mode";

    /// <summary>Makes one row under the given parent (the row's object is its last child).</summary>
    public Func<Transform, MI_ItemEntry>? ItemEntryPrefab;

    /// <summary>The container the rows are made under (the scroll view's content).</summary>
    public Transform? ItemListParent;

    private List<MI_ItemEntry>? entries_in_item_list;
    public bool sort_dirty;
    public ItemListMode CurrentListMode = ItemListMode.Inventory;
    private readonly List<ScrollRect> scrolls = new(1);
    private Coroutine? scrollRoutine;

    /// <summary>The rows in list order; made empty on first use, which also clears whatever was under the container.</summary>
    private List<MI_ItemEntry> Entries
    {
        get
        {
            if (entries_in_item_list == null)
            {
                entries_in_item_list = new List<MI_ItemEntry>();
                DestroyChildren();
            }

            return entries_in_item_list;
        }
    }

    public List<MI_ItemEntry> GetItemList() => Entries;

    public int GetItemCount() => Entries.Count;

    public ItemListMode GetCurrentListMode() => CurrentListMode;

    public void SetCurrentListMode(ItemListMode mode) => CurrentListMode = mode;

    /// <summary>
    /// A new row for the id, drawn and appended; null when a row of that id is listed already. Every
    /// add marks the list for sorting. An id whose item or definition the item database does not hold
    /// gets no row (an empty row would show nothing and act on nothing); it is logged once per add.
    /// </summary>
    public MI_ItemEntry? AddItemToItemList(string item_id)
    {
        var entries = Entries;
        sort_dirty = true;
        if (IsItemInItemList(item_id) || ItemEntryPrefab == null || ItemListParent == null)
        {
            return null;
        }

        if (!IsKnown(item_id))
        {
            Log.Warning("The item \"" + ShownId(item_id) + "\" is not in the item database; it is not listed.");
            return null;
        }

        var entry = ItemEntryPrefab(ItemListParent);
        entry.SetParentList(this);
        entry.SetItem(item_id);
        entries.Add(entry);
        return entry;
    }

    /// <summary>An id from the server as a log line shows it: at most 64 characters, control characters as "?".</summary>
    public static string ShownId(string id)
    {
        var cut = id.Length > 64 ? id[..64] + "…" : id;
        return string.Create(cut.Length, cut, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
            }
        });
    }

    /// <summary>Whether the item database holds the instance and its definition.</summary>
    public static bool IsKnown(string item_id)
    {
        var keeper = UI_Item_Information_Keeper.getInstance();
        return item_id != null && keeper.known_items.TryGetValue(item_id, out var item) && keeper.known_items_datas.ContainsKey(item.getItemDataId());
    }

    /// <summary>The empty-category message shows and the scroll area hides when no row of the list passes the filter; the reverse otherwise.</summary>
    public static void ShowWhetherEmpty(MI_HalfItemList? list, Func<MI_ItemEntry, bool> shown, GameObject? emptyMessage, GameObject? scrollArea)
    {
        ArgumentNullException.ThrowIfNull(shown);
        var any = false;
        if (list != null)
        {
            foreach (var entry in list.GetItemList())
            {
                if (shown(entry))
                {
                    any = true;
                    break;
                }
            }
        }

        emptyMessage?.SetActive(!any);
        scrollArea?.SetActive(any);
    }

    /// <summary>A coins row (display-only lists only).</summary>
    public void AddCoinsToItemList(long amount)
    {
        if (CurrentListMode != ItemListMode.DisplayOnly)
        {
            throw new InvalidOperationException(CoinsOutsideDisplayOnly);
        }

        MakeRow()?.SetCoins(amount);
    }

    /// <summary>An experience row (display-only lists only).</summary>
    public void AddExpToItemList(long amount)
    {
        if (CurrentListMode != ItemListMode.DisplayOnly)
        {
            throw new InvalidOperationException(ExpOutsideDisplayOnly);
        }

        MakeRow()?.SetExp(amount);
    }

    private MI_ItemEntry? MakeRow()
    {
        var entries = Entries;
        if (ItemEntryPrefab == null || ItemListParent == null)
        {
            return null;
        }

        var entry = ItemEntryPrefab(ItemListParent);
        entry.SetParentList(this);
        entries.Add(entry);
        return entry;
    }

    public void RemoveItemFromItemList(string item_id)
    {
        var index = ItemIdToItemListIndex(item_id);
        if (index < 0)
        {
            return;
        }

        var entry = Entries[index];
        Entries.RemoveAt(index);
        Destroy(entry.GameObject);
    }

    /// <summary>Destroys every row (and anything else under the container), empties the list and scrolls to the top.</summary>
    public void ClearItemsInList()
    {
        DestroyChildren();
        Entries.Clear();
        ResetScroll();
    }

    private void DestroyChildren()
    {
        if (ItemListParent == null)
        {
            return;
        }

        var children = ItemListParent.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            Destroy(children[i].GameObject);
        }
    }

    public int ItemIdToItemListIndex(string item_id)
    {
        var entries = Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].item_id, item_id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public bool IsItemInItemList(string item_id) => ItemIdToItemListIndex(item_id) >= 0;

    public MI_ItemEntry? GetItemEntryFromItemList(string item_id)
    {
        var index = ItemIdToItemListIndex(item_id);
        return index < 0 ? null : Entries[index];
    }

    /// <summary>Rows that weigh: neither cash-shop goods nor key items, and, with the flag, not worn.</summary>
    public int GetItemWeight(bool onlyNotEquipped)
    {
        var n = 0;
        foreach (var entry in Entries)
        {
            var data = entry.GetItemData();
            if (data == null || data.isCashShopOnlyBuyOnceItem() || data.IsKeyItem() || (onlyNotEquipped && entry.GetIsEquipped()))
            {
                continue;
            }

            n++;
        }

        return n;
    }

    /// <summary>"n / maximum" of the rows that are not cash-shop goods: yellow at the maximum, red above it.</summary>
    public string GetTextItemCountForBank()
    {
        var n = 0;
        foreach (var entry in Entries)
        {
            if (entry.GetItemData() is { } data && !data.isCashShopOnlyBuyOnceItem())
            {
                n++;
            }
        }

        return BankCountText(n, Session.MUDConstants.MAX_BANK_ITEMS);
    }

    public static string BankCountText(int count, int maximum)
    {
        var text = count.ToString(Session.MUDUtils.Culture) + " / " + maximum.ToString(Session.MUDUtils.Culture);
        return count > maximum ? "<color=red>" + text + "</color>" : count == maximum ? "<color=yellow>" + text + "</color>" : text;
    }

    /// <summary>
    /// Sorts the rows (equipment first, then by metal value, then by definition id) with passes of
    /// neighbour swaps that keep equal rows in their order; nothing unless an add marked the list.
    /// </summary>
    public void SortItems()
    {
        if (!sort_dirty)
        {
            return;
        }

        var entries = Entries;
        for (var pass = 0; pass < entries.Count; pass++)
        {
            var swapped = false;
            for (var i = 1; i < entries.Count; i++)
            {
                if (shouldGoFirst(entries[i], entries[i - 1]))
                {
                    SwapItems(i, i - 1);
                    swapped = true;
                }
            }

            if (!swapped)
            {
                break;
            }
        }

        sort_dirty = false;
    }

    /// <summary>Swaps two rows in the list and among the container's children; ignored when either index is out of range.</summary>
    public void SwapItems(int a, int b)
    {
        var entries = Entries;
        if ((uint)a >= (uint)entries.Count || (uint)b >= (uint)entries.Count || a == b)
        {
            return;
        }

        var first = entries[a];
        var second = entries[b];
        entries[a] = second;
        entries[b] = first;
        var firstPlace = first.Transform.GetSiblingIndex();
        var secondPlace = second.Transform.GetSiblingIndex();
        first.Transform.SetSiblingIndex(secondPlace);
        second.Transform.SetSiblingIndex(firstPlace);
    }

    /// <summary>Whether row a goes before row b: equipment first, then the smaller metal value, then the definition id.</summary>
    public static bool shouldGoFirst(MI_ItemEntry a, MI_ItemEntry b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return ItemOrder.GoesFirst(a.GetItemData(), b.GetItemData());
    }

    public void SetItemLockedForCraftingWithId(string item_id, bool locked) => GetItemEntryFromItemList(item_id)?.SetCraftingLock(locked);

    public void UnlockAllItemsLockedForCrafting()
    {
        foreach (var entry in Entries)
        {
            entry.SetCraftingLock(false);
        }
    }

    /// <summary>Every scroll view under the list goes to the top at once.</summary>
    public void ResetScroll()
    {
        foreach (var scroll in Scrolls())
        {
            scroll.VerticalNormalizedPosition = 1f;
        }
    }

    /// <summary>At the end of the frame every scroll view under the list goes to the bottom (only while the list is shown).</summary>
    public void ScrollToBottom()
    {
        StopScrolling();
        if (GameObject.ActiveInHierarchy)
        {
            scrollRoutine = StartCoroutine(ScrollAtEndOfFrame(null));
        }
    }

    /// <summary>At the end of the frame every scroll view under the list centres the row (only while the list is shown).</summary>
    public void ScrollToTarget(MI_ItemEntry target)
    {
        ArgumentNullException.ThrowIfNull(target);
        StopScrolling();
        if (GameObject.ActiveInHierarchy)
        {
            scrollRoutine = StartCoroutine(ScrollAtEndOfFrame(target));
        }
    }

    private void StopScrolling()
    {
        if (scrollRoutine != null)
        {
            StopCoroutine(scrollRoutine);
            scrollRoutine = null;
        }
    }

    private IEnumerator ScrollAtEndOfFrame(MI_ItemEntry? target)
    {
        yield return WaitForEndOfFrame.Instance;
        scrollRoutine = null;
        Canvas.ForceUpdateCanvases();
        foreach (var scroll in Scrolls())
        {
            if (target == null || !target.IsAlive())
            {
                scroll.VerticalNormalizedPosition = 0f;
                continue;
            }

            var content = scroll.Content!;
            var (cb, ct) = VerticalExtent(content);
            var (rb, rt) = VerticalExtent(RectTransform.Of(target.GameObject));
            scroll.VerticalNormalizedPosition = CentredPosition(cb, ct, rb, rt, scroll.Viewport.Rect.Height * ScaleOf(scroll.Viewport));
        }
    }

    /// <summary>
    /// The scroll position that centres a row: ((rt − rb − h) / 2 + (rb − cb)) / (ct − cb − h) within
    /// 0 and 1, for the content (cb, ct) and row (rb, rt) extents and a viewport h high. When the
    /// content is no taller than the viewport (a single row or none) there is nothing to scroll and
    /// the list stays at the top.
    /// </summary>
    public static float CentredPosition(float cb, float ct, float rb, float rt, float h)
    {
        var span = ct - cb - h;
        if (!(span > 0f))
        {
            return 1f;
        }

        return Math.Clamp((((rt - rb - h) / 2f) + (rb - cb)) / span, 0f, 1f);
    }

    private static (float Bottom, float Top) VerticalExtent(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    private static float ScaleOf(RectTransform rect) => rect.Transform.LossyScale.Y;

    private List<ScrollRect> Scrolls()
    {
        scrolls.Clear();
        GameObject.GetComponentsInChildren(true, scrolls);
        var own = GetComponent<ScrollRect>();
        if (own != null && !scrolls.Contains(own))
        {
            scrolls.Add(own);
        }

        for (var i = scrolls.Count - 1; i >= 0; i--)
        {
            if (scrolls[i].Content == null)
            {
                scrolls.RemoveAt(i);
            }
        }

        return scrolls;
    }
}
