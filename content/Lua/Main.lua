-- Runs once when the Lua environment starts. Shared helpers for the form scripts live here; each form's
-- own script runs in a private environment that reads these globals.

Corvel = Corvel or {}
Corvel.ScriptVersion = 1

-- Colours of the game's palette, as 0..255 components, for SetColor(r, g, b, a).
Corvel.Colors = {
  Accent = { 255, 112, 67, 255 },
  Teal = { 38, 198, 178, 255 },
  Yellow = { 255, 202, 40, 255 },
  Locked = { 120, 124, 150, 255 },
  Panel = { 255, 255, 255, 255 },
  TextLight = { 255, 255, 255, 255 },
  TextDark = { 40, 36, 80, 255 },
}

function Corvel.SetColor(target, name)
  local c = Corvel.Colors[name]
  if c then target:SetColor(c[1], c[2], c[3], c[4]) end
end

if LuaManager.DebugLog then print("Main.lua ready") end
