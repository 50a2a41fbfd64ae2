; The per-user installer of the Windows build, made on Linux by tools/package.sh with makensis. It needs no
; administrator: it installs into the player's own programs folder, adds a Start-menu entry and an entry in the
; list of installed apps, and its uninstaller takes away exactly what it put there. The game's own data folder
; (%LOCALAPPDATA%\PebbloniaEnglish: settings and log) is the player's and stays.
; Defined by the caller: VERSION, VERSION4 (four numbers), STAGE (the published folder), LISTS (the folder with
; install.nsh, uninstall.nsh and size.nsh), ICON, OUT, COPYRIGHT (the version resources' copyright line), HERE (this
; file's folder).
; The wizard's picture is wizard.bmp beside this file (make-wizard-picture.sh).

Unicode true
Target amd64-unicode
ManifestDPIAware true
RequestExecutionLevel user
SetCompressor /SOLID lzma

!define NAME "Pebblonia English"
!define MAKER "Pebblonia"
!define EXE "PebbloniaEnglish.exe"
!define UNINSTALLER "Uninstall Pebblonia English.exe"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\PebbloniaEnglish"
!define SHORTCUT "$SMPROGRAMS\${NAME}.lnk"
!include "${LISTS}\size.nsh"

Name "${NAME}"
OutFile "${OUT}"
InstallDir "$LOCALAPPDATA\Programs\${NAME}"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
BrandingText "${NAME} ${VERSION}"

VIProductVersion "${VERSION4}"
VIFileVersion "${VERSION4}"
VIAddVersionKey "ProductName" "${NAME}"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "CompanyName" "${MAKER}"
VIAddVersionKey "FileDescription" "${NAME} installer"
VIAddVersionKey "Comments" "Installs ${NAME} for this Windows user; no administrator is needed."
VIAddVersionKey "InternalName" "setup"
VIAddVersionKey "OriginalFilename" "pebblonia-english-${VERSION}-win-x64-setup.exe"
VIAddVersionKey "LegalCopyright" "${COPYRIGHT}"
; The uninstaller is made here, not at install time, and starts as a copy of the installer's header: its own
; strings say what it is. The installer's Comments leave it room enough.
!uninstfinalize 'python3 "${HERE}/version-resource.py" "%1" "FileDescription=${NAME} uninstaller" "Comments=Removes ${NAME}." "InternalName=uninstall" "OriginalFilename=${UNINSTALLER}"'

!include "MUI2.nsh"
!include "FileFunc.nsh"
!include "LogicLib.nsh"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_ABORTWARNING
!define MUI_WELCOMEFINISHPAGE_BITMAP "${HERE}/wizard.bmp"
!define MUI_UNWELCOMEFINISHPAGE_BITMAP "${HERE}/wizard.bmp"
!define MUI_FINISHPAGE_RUN "$INSTDIR\${EXE}"
!define MUI_FINISHPAGE_RUN_TEXT "Start ${NAME}"
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

; A running game holds its executable open, and replacing or removing it under the game would leave half a game.
!macro StopIfRunning
  ${If} ${FileExists} "$INSTDIR\${EXE}"
    ClearErrors
    FileOpen $0 "$INSTDIR\${EXE}" a
    ${If} ${Errors}
      MessageBox MB_OK|MB_ICONEXCLAMATION "${NAME} is running. Close the game, then try again." /SD IDOK
      SetErrorLevel 2
      Abort
    ${EndIf}
    FileClose $0
  ${EndIf}
!macroend

Function .onInit
  SetShellVarContext current
FunctionEnd

Function un.onInit
  SetShellVarContext current
FunctionEnd

Section "${NAME}"
  !insertmacro StopIfRunning
  ; The folder that holds the install folder is taken away again only when this installer made it.
  ${GetParent} "$INSTDIR" $1
  StrCpy $2 0
  ${IfNot} ${FileExists} "$1\*.*"
    StrCpy $2 1
  ${EndIf}
  ReadRegDWORD $3 HKCU "${UNINSTALL_KEY}" "MadeParentFolder"
  ; Installed over an earlier version, that version's own uninstaller first takes away its files (it runs in place,
  ; so it stays until overwritten below): files the new version no longer has are not left behind.
  ${If} ${FileExists} "$INSTDIR\${UNINSTALLER}"
    ExecWait '"$INSTDIR\${UNINSTALLER}" /S _?=$INSTDIR'
  ${EndIf}
  !include "${LISTS}\install.nsh"
  SetOutPath "$INSTDIR"
  WriteUninstaller "$INSTDIR\${UNINSTALLER}"
  CreateShortCut "${SHORTCUT}" "$INSTDIR\${EXE}" "" "$INSTDIR\assets\icon\icon.ico" 0 SW_SHOWNORMAL "" "${NAME}"

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${NAME}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "${MAKER}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\${EXE},0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\${UNINSTALLER}"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\${UNINSTALLER}" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${INSTALLED_KB}
  IntOp $2 $2 | $3
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "MadeParentFolder" $2
SectionEnd

Section "Uninstall"
  !insertmacro StopIfRunning
  ReadRegDWORD $2 HKCU "${UNINSTALL_KEY}" "MadeParentFolder"
  Delete "${SHORTCUT}"
  !include "${LISTS}\uninstall.nsh"
  Delete "$INSTDIR\${UNINSTALLER}"
  RMDir "$INSTDIR"
  ${GetParent} "$INSTDIR" $1
  ${If} $2 = 1
    RMDir "$1"
  ${EndIf}
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
