-- The bag's right-hand panel: a minimap of islands whose regions open through the region mask (some at once,
-- one fading in; a tap on the map fades in the next), a parallax strip under a clipping mask, and a round help
-- button (its transparent corners let taps through) that opens a tip closed by a press outside it. Scrolling
-- the bag's list moves the strip's layers at their own speeds and pans the map window.

local M = {}

local VIEW_PATH = "ui/bag/bagextras2.assetbundle"
local OPEN_AT_ONCE = { 6, 7, 10, 11 }
local STRIP_RATE = 0.4      -- strip pixels per pixel the list scrolls
local PAN_RATE = 0.004      -- radians of the map window's wander per pixel the list scrolls
local PAN_RADIUS = 25       -- how far the map window wanders, in map units

local item = nil
local root = nil
local map = nil
local strip = nil
local mapview = nil
local listContent = nil
local lastScroll = nil
local nextRegion = 1

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

-- Regions in the order a tap opens them: first the ones beside the open middle, inside the window.
local OPEN_ORDER = { 5, 8, 9, 12, 1, 2, 3, 4, 13, 14, 15, 16 }

local function OpenNext()
    if map == nil or nextRegion > #OPEN_ORDER then return end
    local id = OPEN_ORDER[nextRegion]
    nextRegion = nextRegion + 1
    map:MapBeginOpen(id)
    print("[BagExtras2] region " .. id .. " opening")
end

-- Every frame: when the list has scrolled, the strip and the map window follow it.
local function Step(go)
    if listContent == nil then return end
    local y = listContent.anchoredPosition.y
    if y == lastScroll then return end
    lastScroll = y
    if strip ~= nil then strip:SetPixelPos(y * STRIP_RATE) end
    if mapview ~= nil then
        GameObjectHelper.anchoredPosition(mapview, math.sin(y * PAN_RATE) * PAN_RADIUS, 0)
    end
end

local function Bind(parent)
    local list = parent ~= nil and UIObjectTools.FindInChild("GameEngine.UI.VelkVerticalRect", parent, "list") or nil
    if list ~= nil then listContent = list.content end
    map = Find("GameEngine.UI.UIMinimapComp", "minimap")
    strip = Find("GameEngine.UI.UIRawImageLoopGroup", "strip")
    mapview = Find("RectTransform", "minimap/mapview")
    if map ~= nil then
        map:MapArrayOpen(OPEN_AT_ONCE)
        OpenNext()
    end
    local catcher = Find("GameEngine.UI.UButton", "minimap/catcher")
    if catcher ~= nil then catcher.onClick:AddListener(OpenNext) end
    local tip = UIObjectTools.FindChild(root, "tip")
    local help = Find("GameEngine.UI.UButton", "help")
    if help ~= nil and tip ~= nil then
        help.onClick:AddListener(function() tip:SetActive(true) end)
    end
    local listener = UIMonoEventListener.Get(root)
    if listener ~= nil then listener.UpdateMono = Step end
end

function M.Attach(parent, ctx)
    item = LoadUIItem(VIEW_PATH, function(go)
        if go == nil then return end
        root = go
        if parent ~= nil then root.transform:SetParent(parent.transform, false) end
        Bind(parent)
        print("[BagExtras2] minimap, strip and tip shown")
    end, function() print("[BagExtras2] the view failed to load") end, nil)
    item:StartLoad(false)
end

function M.Detach()
    if item ~= nil then item:Dispose() end
    item = nil
    root = nil
    map = nil
    strip = nil
    mapview = nil
    listContent = nil
    lastScroll = nil
    nextRegion = 1
end

return M
