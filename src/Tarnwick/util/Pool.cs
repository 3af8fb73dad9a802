/*
 * Keeps copies of a template in PoolElements, where the IsBusy flag alone tells lent copies from
 * free ones. The constructor makes the configured number through CreateElement, and GetElement
 * calls the same method when its search finds no free record. A borrower hands the copy's node
 * back to FreeElement, which finds the record by that node and clears the flag.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Copies of one template, made once and lent out again and again. Lending takes the earliest free
/// copy; when none is free the pool grows by one. It never shrinks.
/// </summary>
public sealed class Pool
{
    public static readonly Vector3 ParkingPlace = new(1000f, 1000f, 0f);

    private readonly SceneNode _elementTransform;
    private readonly bool _disableAfterCreate;
    private readonly Type? _component;
    private readonly SceneNode _parentElements;

    public Pool(Element element, SceneNode parent)
    {
        _elementTransform = element._transform ?? throw new ArgumentException("A pool needs a template.", nameof(element));
        // A negative count would make the list constructor throw; here it gives an empty pool that
        // fills on demand.
        PoolElements = new List<PoolElement>(Math.Max(element._countElements, 0));
        _name = element._name == "" ? _elementTransform.Name : element._name;
        _disableAfterCreate = element._disabledAfterCreate;
        _component = element._component;
        _parentElements = parent;
        for (var i = 0; i < element._countElements; i++) CreateElement();
    }

    public List<PoolElement> PoolElements { get; private set; }

    public string _name { get; private set; }

    public PoolElement GetElement()
    {
        PoolElement? free = null;
        foreach (var e in PoolElements)
            if (!e.IsBusy) { free = e; break; }
        free ??= CreateElement();
        free.IsBusy = true;
        if (_disableAfterCreate) free._transform.SetActive(true);
        return free;
    }

    public void FreeElement(SceneNode element, bool reposition = false)
    {
        PoolElement? record = null;
        foreach (var e in PoolElements)
            if (e._transform == element) { record = e; break; }
        // A node that has no record in this pool is left untouched.
        if (record is null) return;

        // The parent is set first, so that ParkingPlace below is measured from the pool's own
        // parent.
        element.SetParent(_parentElements);
        record.IsBusy = false;
        if (reposition) element.LocalPosition = ParkingPlace;
        if (_disableAfterCreate) element.SetActive(false);
    }

    private PoolElement CreateElement()
    {
        var copy = _elementTransform.Instantiate(null);
        // The count is read before the record is added, so numbering starts at 000 and the fifth
        // copy ends in _004.
        copy.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1:000}", _elementTransform.Name, PoolElements.Count);
        copy.SetParent(_parentElements, worldPositionStays: false);
        copy.LocalScale = Vector3.One;
        if (_disableAfterCreate) copy.SetActive(false);
        else copy.LocalPosition = ParkingPlace;

        var record = new PoolElement { _transform = copy };
        if (_component is not null)
        {
            // Keeps the first component that is of the configured type or derived from it; without
            // a match _script stays null.
            foreach (var c in copy.Components)
                if (_component.IsInstanceOfType(c)) { record._script = c; break; }
        }
        PoolElements.Add(record);
        return record;
    }
}
