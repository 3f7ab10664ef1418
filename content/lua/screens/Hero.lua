-- The hero screen: a hero drawn as UI skeletal models (body and head from their own bundles), dressed up by
-- swapping the skins of each part with the buttons, and a skill-name banner that flies in with the hero in
-- it; a finished banner goes back to its template's recycle queue.

local M = {}

local VIEW_PATH = "ui/hero/heroview.assetbundle"
local HERO_BODY = "spineres/hero/hero_body"
local HERO_HEAD = "spineres/hero/hero_head"
local SKINS = { "default", "red" }
local SKIN_NAMES = { default = "默认", red = "赤焰" }
local BANNER = "skill_banner"
local HERO_SCALE = 2.2

local ctx = nil
local item = nil
local view = nil
local body, head = nil, nil
local bodySkin, headSkin = 1, 1
local skinText = nil
local banners = {}
local open = false

local function ShowSkins()
    if skinText ~= nil then
        skinText.text = string.format("外观：%s / %s", SKIN_NAMES[SKINS[bodySkin]], SKIN_NAMES[SKINS[headSkin]])
    end
end

local function Toggle(model, index)
    index = index % #SKINS + 1
    if model ~= nil then model:SetSkin(SKINS[index]) end
    return index
end

local function Loaded(model, ok)
    if not ok or not open then return end
    model:SetScale(HERO_SCALE)
    model:PlayAni("idle", true, 1, nil)
end

-- The head skeleton hangs from its own root: it goes where the body's neck is (chest 8 + neck 56 units up).
local NECK_Y = 64
local function LoadedHead(model, ok)
    if not ok or not open then return end
    model:SetScale(HERO_SCALE)
    model:SetPosition(0, NECK_Y * HERO_SCALE, 0)
    model:PlayAni("idle", true, 1, nil)
end

-- A banner flies in with the hero in it, and goes back to its queue two seconds later.
local function FlySkill(stay)
    local mgr = AnimSkillMgr.Instance
    local banner = mgr:CreateFly(BANNER)
    if banner == nil then return end
    local param = AnimSkillSpineParam()
    param:SetParams(1, "", HERO_BODY, HERO_HEAD, "", nil)
    banner:CreateSpine(5, param)
    banner:Play()
    banners[#banners + 1] = banner
    local go = banner:GetGameObject()
    if go ~= nil then
        CsTweenManager.DOLocalScale(go.transform, stay or 2.0, 1, 1, 1, function()
            for i, b in ipairs(banners) do
                if b == banner then table.remove(banners, i) break end
            end
            banner:Dispose()
        end)
    end
end

local function Bind(name, fn)
    local b = UIObjectTools.FindInChild("Button", view, name)
    if b ~= nil then b.onClick:AddListener(fn) end
end

local function OnView(go)
    if go == nil or not open then return end
    view = go
    if ctx ~= nil and ctx.uiRoot ~= nil then go.transform:SetParent(ctx.uiRoot.transform, false) end
    skinText = UIObjectTools.FindInChild("Text", go, "skin")
    local anchor = UIObjectTools.FindChild(go, "hero")
    body = SpineMgr.instance:CreateUISpine(HERO_BODY, anchor.transform, 1, Loaded)
    head = SpineMgr.instance:CreateUISpine(HERO_HEAD, anchor.transform, 1, LoadedHead)
    Bind("back", function() if ctx ~= nil then ctx.Back() end end)
    Bind("cloth", function() bodySkin = Toggle(body, bodySkin); ShowSkins() end)
    Bind("head", function() headSkin = Toggle(head, headSkin); ShowSkins() end)
    Bind("skill", function() FlySkill(2.0) end)
    AnimSkillMgr.Instance:InitRoot(UIObjectTools.FindChild(go, "skills"))
    FlySkill(12.0)
    ShowSkins()
    print("[Hero] view shown")
end

function M.Open(c)
    ctx = c
    open = true
    bodySkin, headSkin = 1, 1
    item = LoadUIItem(VIEW_PATH, OnView, function() print("[Hero] the hero view failed to load") end, nil)
    item:StartLoad(false)
    print("[Hero] opened")
end

function M.Close()
    open = false
    for _, b in ipairs(banners) do b:Dispose() end
    banners = {}
    AnimSkillMgr.Instance:Destroy()
    if body ~= nil then body:Dispose() end
    if head ~= nil then head:Dispose() end
    body, head = nil, nil
    if item ~= nil then item:Dispose() end
    item, view, skinText = nil, nil, nil
    ctx = nil
    print("[Hero] closed")
end

return M
