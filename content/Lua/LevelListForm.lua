-- The level list: a grid of every level with its best result. The records come from the game through a
-- pinned array: three numbers per level (stars, perfect, best multiplier), written straight into `records`.
-- Exposed by the form: title, subtitle, closeButton, grid (the recycling grid), scrollView, content.

local STRIDE = 3
local records, access
local count, current = 0, 1

-- A localized text, or the English one when the tables have none.
local function text(key, fallback, ...)
  local t = GetString(key, ...)
  if t == "" then return fallback end
  return t
end
local playText = "PLAY"

-- The parts of each cell, found once per cell object: cells are reused while the list scrolls.
local parts = setmetatable({}, { __mode = "k" })

local function partsOf(item)
  local p = parts[item]
  if p == nil then
    local t = item.transform
    p = {
      ring = t:FindImage("Ring").gameObject,
      back = t:FindImage("Back"),
      number = t:FindText("Back/Number"),
      multiplier = t:FindText("Back/Multiplier"),
      perfect = t:FindText("Back/Perfect").gameObject,
      lock = t:FindImage("Back/Lock").gameObject,
      stars = { t:FindImage("Back/Star1"), t:FindImage("Back/Star2"), t:FindImage("Back/Star3") },
    }
    parts[item] = p
  end
  return p
end

local function showStars(p, lit, visible)
  for i = 1, 3 do
    local star = p.stars[i]
    star.gameObject:SetActive(visible)
    if i <= lit then star:SetColor(255, 204, 77, 255) else star:SetColor(255, 255, 255, 60) end
  end
end

local function fillItem(index, item)
  local p = partsOf(item)
  local level = index + 1
  local base = index * STRIDE
  local stars, perfect, best = records[base + 1], records[base + 2], records[base + 3]
  p.number.text = level
  p.ring:SetActive(level == current)
  if level < current then
    p.back:SetColor(46, 204, 182, 255)
    p.number:SetColor(255, 255, 255, 255)
    p.lock:SetActive(false)
    showStars(p, stars, true)
    if best > 0 then p.multiplier.text = "x" .. best else p.multiplier.text = "" end
    p.perfect:SetActive(perfect == 1)
  elseif level == current then
    p.back:SetColor(255, 146, 64, 255)
    p.number:SetColor(255, 255, 255, 255)
    p.lock:SetActive(false)
    showStars(p, 0, true)
    p.multiplier.text = playText
    p.perfect:SetActive(false)
  else
    p.back:SetColor(96, 100, 140, 255)
    p.number:SetColor(255, 255, 255, 140)
    p.lock:SetActive(true)
    showStars(p, 0, false)
    p.multiplier.text = ""
    p.perfect:SetActive(false)
  end
end

function OnInit(transform, data)
  playText = text("LevelList.Play", "PLAY")
  grid.OnItemCreate = fillItem
  closeButton:AddClick(function() self:Close() end)
end

function OnOpen(data)
  count, current = data.LevelCount, data.CurrLevel
  local n = count * STRIDE
  if records == nil or #records < n then
    records = {}
    for i = 1, n do records[i] = 0 end
  end
  access = access or CreateLuaShareAccess()
  lua_safe_pin_bind(records, access)
  data:FillRecords(access)

  local won, starCount = 0, 0
  for level = 1, count do
    local s = records[(level - 1) * STRIDE + 1]
    if s > 0 then won = won + 1 starCount = starCount + s end
  end
  local most = 3 * (current - 1)
  title.text = text("LevelList.Title", "Levels")
  subtitle.text = text("LevelList.Summary", won .. " won  -  " .. starCount .. " of " .. most .. " stars", won, starCount, most)

  grid.DataCount = count
  grid:ResetScroller()
  -- The current level's line in view, one line of the levels before it above.
  grid:ScrollToLine(math.max(0, (current - 1) // grid.maxPerLine - 1))
end

function OnClose()
  if access then access:OnGC() end
end
